using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Shell;

namespace Pelloran.Game.Scenes;

/// <summary>
/// The warm directional light of the table and of the card-set model: the scenes differ only in its
/// angle and strength. Its shadows follow the faster-graphics option.
/// </summary>
public static class MainLight
{
    public static Light Build(Runtime runtime, Vector3 eulerAngles, float intensity)
    {
        var obj = new GameObject(runtime, "Directional Light");
        obj.Transform.EulerAngles = eulerAngles;
        var light = obj.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Intensity = intensity;
        light.Shadows = UISettings.MainLightShadows;
        light.ShadowStrength = 0.5f;
        return light;
    }
}
