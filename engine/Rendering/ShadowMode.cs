/*
 * Offers three shadow settings; an unset field holds None, being zero.
 */
namespace Pelloran.Engine.Rendering;

public enum ShadowMode
{
    None,
    Hard,
    Soft,
}
