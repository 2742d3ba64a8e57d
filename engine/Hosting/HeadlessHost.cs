using System.Numerics;
using Pelloran.Engine.Core;
using Pelloran.Engine.Physics;
using Pelloran.Engine.Rendering;

namespace Pelloran.Engine.Hosting;

/// <summary>
/// Runs the game's frame loop with no window: a fixed clock (1/30 s a frame by default), injected input,
/// the recording audio device. Tests drive it as a player would: point at an object, press, drag to a
/// point on the table, release, press keys, run for a while or until the table is idle.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(RuntimeOptions? options = null, float frameTime = 1f / 30f)
    {
        Runtime = new Runtime(options ?? new RuntimeOptions { GameSeed = 1, PitchSeed = 2, StrictExceptions = true });
        FrameTime = frameTime;
    }

    public Runtime Runtime { get; }

    public float FrameTime { get; }

    /// <summary>Anything else the game counts as busy (an animation lock, a dealer's task), for <see cref="RunUntilIdle"/>.</summary>
    public Func<bool>? Busy { get; set; }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Step(FrameTime);
            if (Runtime.HasQuit) return;
        }
    }

    /// <summary>
    /// Runs up to this many seconds of game time as the window loop does when it may sleep: whenever the
    /// game has nothing due, the clock jumps to its next timed wait instead of stepping frames (the
    /// picture counts as unchanged, the harshest case). Stops early once <paramref name="until"/> holds
    /// (asked after each frame). Returns the frames actually stepped.
    /// </summary>
    public int RunSecondsAsleep(double seconds, Func<bool>? until = null, IdleWatch? watch = null)
    {
        watch ??= new IdleWatch();
        double end = Runtime.Clock.Time + seconds;
        int frames = 0;
        while (Runtime.Clock.Time < end - 1e-9 && !Runtime.HasQuit)
        {
            Runtime.Step(FrameTime);
            frames++;
            if (until != null && until()) break;
            double sleep = watch.AfterFrame(Runtime, pictureChanged: false);
            if (sleep > 0) Runtime.PassIdleTime(Math.Min(sleep, end - Runtime.Clock.Time));
        }
        return frames;
    }

    public void RunSeconds(float seconds) => Frame(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Runs frames until the condition holds (checked after each frame); false if time ran out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
            if (Runtime.HasQuit) return condition();
        }
        return condition();
    }

    /// <summary>Until no body moves and nothing the game reports is busy, for two frames running.</summary>
    public bool RunUntilIdle(float maxSeconds = 30f)
    {
        int calm = 0;
        return RunUntil(() =>
        {
            bool idle = !Runtime.Physics.AnyAwake && !(Busy?.Invoke() ?? false);
            calm = idle ? calm + 1 : 0;
            return calm >= 2;
        }, maxSeconds);
    }

    // ------------------------------------------------------------------ pointer

    public Camera MainCamera => Camera.Main(Runtime) ?? throw new InvalidOperationException("the scene has no main camera");

    public void PointerTo(Vector2 screen) => Runtime.Input.SetPointer(screen);

    public void PointerToWorld(Vector3 world)
    {
        var s = MainCamera.WorldToScreenPoint(world);
        Runtime.Input.SetPointer(new Vector2(s.X, s.Y));
    }

    /// <summary>Points at the middle of the object's collider (its visible top when it has none).</summary>
    public void PointAt(GameObject obj)
    {
        var collider = obj.GetComponent<BoxCollider>();
        var centre = collider != null ? obj.Transform.TransformPoint(collider.Center) : obj.Transform.Position;
        PointerToWorld(centre);
    }

    /// <summary>Points at the object and presses the button; runs one frame.</summary>
    public void Press(GameObject obj)
    {
        PointAt(obj);
        Runtime.Input.SetButton(0, true);
        Frame();
    }

    public void PressAt(Vector2 screen)
    {
        PointerTo(screen);
        Runtime.Input.SetButton(0, true);
        Frame();
    }

    /// <summary>With the button held, moves the pointer to a point on the table plane (y = height) over some frames.</summary>
    public void DragTo(Vector3 worldPoint, int frames = 6)
    {
        var start = Runtime.Input.PointerPosition;
        var s = MainCamera.WorldToScreenPoint(worldPoint);
        var end = new Vector2(s.X, s.Y);
        for (int i = 1; i <= frames; i++)
        {
            Runtime.Input.SetPointer(Vector2.Lerp(start, end, i / (float)frames));
            Frame();
        }
    }

    public void Release()
    {
        Runtime.Input.SetButton(0, false);
        Frame();
    }

    /// <summary>Press and release on the object in two frames.</summary>
    public void Click(GameObject obj)
    {
        Press(obj);
        Release();
    }

    // ------------------------------------------------------------------ keys

    public void KeyDown(string key)
    {
        Runtime.Input.SetKey(key, true);
        Frame();
    }

    public void KeyUp(string key)
    {
        Runtime.Input.SetKey(key, false);
        Frame();
    }

    /// <summary>Down in one frame, up in the next.</summary>
    public void Tap(string key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Holds the modifier while tapping the key, as a chord.</summary>
    public void Chord(string modifier, string key)
    {
        Runtime.Input.SetKey(modifier, true);
        KeyDown(key);
        KeyUp(key);
        Runtime.Input.SetKey(modifier, false);
        Frame();
    }
}
