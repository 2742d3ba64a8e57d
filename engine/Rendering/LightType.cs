/*
 * Selects a Light's kind; Directional, value zero, matches Light.Type's initial value.
 */
namespace Pelloran.Engine.Rendering;

public enum LightType
{
    Directional,
    Spot,
    Point,
}
