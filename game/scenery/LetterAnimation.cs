using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Rendering;

namespace Pelloran.Game.Scenery;

/// <summary>
/// A 3D title letter that lights up towards white while the pointer is over it and makes one full turn
/// about the world's vertical axis each time the pointer arrives (turns started close together add up).
/// It changes its first material, so every letter needs a material of its own.
/// </summary>
public sealed class LetterAnimation : Component
{
    /// <summary>Steps of one turn; each waits a moment (at least a frame).</summary>
    public const int TurnSteps = 180;

    public const float TurnStepDegrees = 2f;

    private const float StepPause = 0.01f;
    private const float FadeRate = 5f;
    private const float SettledDifference = 1e-10f;

    public Color origcolor;
    public MeshRenderer? myMR;
    public bool illum;

    protected override void OnStart()
    {
        myMR = GameObject.GetComponent<MeshRenderer>();
        if (myMR?.GetMaterial(0) is { } material) origcolor = material.Color;
    }

    protected override void OnUpdate()
    {
        if (myMR?.GetMaterial(0) is not { } material) return;
        float t = Math.Clamp(FadeRate * Runtime.Clock.DeltaTime, 0f, 1f);
        if (illum)
        {
            material.Color = Color.Lerp(material.Color, Color.White, t);
            return;
        }
        // A letter that has faded back (or was never lit) is left alone.
        if (DifferenceSquared(material.Color, origcolor) < SettledDifference) return;
        material.Color = Color.Lerp(material.Color, origcolor, t);
    }

    protected override void OnPointerEnter()
    {
        illum = true;
        StartTask(Animate());
    }

    protected override void OnPointerExit() => illum = false;

    /// <summary>One full turn in small steps.</summary>
    public IEnumerator Animate()
    {
        for (int i = 0; i < TurnSteps; i++)
        {
            Transform.Rotate(Vector3.UnitY, TurnStepDegrees, Space.World);
            yield return Wait.Seconds(StepPause);
        }
    }

    private static float DifferenceSquared(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }
}
