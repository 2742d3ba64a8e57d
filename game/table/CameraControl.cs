using System.Collections;
using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Input;
using Pelloran.Engine.Rendering;
using Pelloran.Game.Games;
using Pelloran.Game.Shell;

using Pelloran.Game.Games.Common;

namespace Pelloran.Game.Table;

/// <summary>
/// The camera over the table. It orbits a fixed point at a set yaw and tilt; the player changes only
/// its distance (keys, wheel, pinch) and can ease it back to a straight top-down view. On phones and
/// tablets it also reports the double tap the games take as their undo gesture. It runs after all
/// frame steps, so a double tap seen here reaches the dealers and cards in the next frame.
/// </summary>
public sealed class CameraControl : Component
{
    public const float MinDistance = 15f;
    public const float MaxDistance = 30f;

    /// <summary>Distance units per second of the zoom keys.</summary>
    public const float KeyZoomSpeed = 20f;

    /// <summary>Yaw of the orbit in degrees.</summary>
    public static float x;

    /// <summary>Tilt of the orbit in degrees, 90 straight down; the cards map the pointer onto the table with it.</summary>
    public static float y
    {
        get => TableState.cameraTilt;
        set => TableState.cameraTilt = value;
    }

    /// <summary>Seconds every card move and flip takes.</summary>
    public static float timeAnim
    {
        get => TableState.animationTime;
        set => TableState.animationTime = value;
    }

    /// <summary>A double tap ended in the last frame (phones and tablets).</summary>
    public static bool doubletap
    {
        get => TableState.doubleTap;
        set => TableState.doubleTap = value;
    }

    public Transform? target;
    public float distance;
    public float prevx;
    public float prevy;
    public float prevd;

    /// <summary>Finger spread of the pinch in the last frame, in pixels; 0 while no pinch is under way.</summary>
    public float prevdistance;

    public bool cardgrabbed;
    public Light? sceneLight;

    static CameraControl()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide()
    {
        x = 0f;
        // Straight down until a camera starts: the pointer mapping then needs no tilt correction.
        y = 90f;
        timeAnim = 0.25f;
        doubletap = false;
    }

    /// <summary>The distance each game starts at and re-centres to: the wide layouts need more of the table.</summary>
    public static float DefaultDistance(int selectedGame) => VariantRegistry.At(selectedGame)?.CameraDistance ?? 20f;

    /// <summary>Whether a card of the selected game is held; no pinch or double tap acts meanwhile.</summary>
    public static bool SelectedGameHoldsCard() => VariantRegistry.At(UISettings.selectedGame)?.CardHeld() ?? false;

    protected override void OnStart()
    {
        if (UISettings.fasterRender && sceneLight != null) sceneLight.Shadows = ShadowMode.None;
        doubletap = false;
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        distance = DefaultDistance(UISettings.selectedGame);
        Place();
        prevd = distance;
    }

    protected override void OnLateUpdate()
    {
        var input = Runtime.Input;
        float dt = Runtime.Clock.DeltaTime;

        if (input.GetKey("a")) distance += dt * KeyZoomSpeed;
        // "z" with Command or Control is the undo chord, not a zoom.
        if (input.GetKey("z") && !UndoModifierHeld(input)) distance -= dt * KeyZoomSpeed;
        if (input.GetKey("c")) StartTask(AnimateCenter());
        distance -= dt * input.Wheel * MathF.Abs(distance);

        if (PlayIntroSound.mobile) Touches(input);

        if (distance == prevd && x == prevx && y == prevy) return;
        distance = Math.Clamp(distance, MinDistance, MaxDistance);
        Place();
        prevd = distance;
        prevx = x;
        prevy = y;
    }

    private static bool UndoModifierHeld(InputState input) =>
        input.GetKey("left cmd") || input.GetKey("right cmd") || input.GetKey("left ctrl") || input.GetKey("right ctrl");

    private void Touches(InputState input)
    {
        cardgrabbed = SelectedGameHoldsCard();
        if (input.TouchCount == 0)
        {
            prevdistance = 0;
        }
        else if (!cardgrabbed && input.TouchCount == 2)
        {
            var t0 = input.GetTouch(0);
            var t1 = input.GetTouch(1);
            if (t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved)
            {
                float d = Vector2.Distance(t0.Position, t1.Position);
                if (prevdistance != 0) distance += (d - prevdistance) * -0.05f;
                prevdistance = d;
            }
        }

        doubletap = false;
        if (!cardgrabbed && input.TouchCount > 0)
        {
            var first = input.GetTouch(0);
            if (first.TapCount == 2 && first.Phase is TouchPhase.Ended or TouchPhase.Canceled) doubletap = true;
        }
    }

    /// <summary>Stands the camera on its orbit: tilt <see cref="y"/>, yaw <see cref="x"/>, no roll.</summary>
    private void Place()
    {
        var rotation = Euler.ToQuaternion(new Vector3(y, x, 0));
        Transform.Rotation = rotation;
        var centre = target?.Position ?? Vector3.Zero;
        Transform.Position = centre + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
    }

    /// <summary>Eases the view toward straight down at the default distance; any key stops it where it is.</summary>
    public IEnumerator AnimateCenter()
    {
        float goal = DefaultDistance(UISettings.selectedGame);
        while (true)
        {
            float k = Math.Clamp(Runtime.Clock.DeltaTime, 0f, 1f);
            x += (0 - x) * k;
            y += (90 - y) * k;
            distance += (goal - distance) * k;
            if (Runtime.Input.AnyKeyDown) yield break;
            if (MathF.Abs(x) < 0.1f && MathF.Abs(y - 90) < 0.1f && MathF.Abs(distance - goal) < 0.1f) yield break;
            yield return null;
        }
    }
}
