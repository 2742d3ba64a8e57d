using System.Numerics;

namespace Pelloran.Engine.Input;

/// <summary>
/// Keys by name, the pointer and its buttons, the wheel and touches, as the game reads them during a
/// frame. A back-end (or a test) reports changes as they happen; the frame loop turns them into
/// "held", "went down this frame" and "came up this frame". A press and release between two frames
/// still counts as down in one frame and up in the next.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly HashSet<string> down = new(StringComparer.Ordinal);
    private readonly HashSet<string> up = new(StringComparer.Ordinal);
    private readonly List<(string Key, bool Down)> keyEvents = new();
    private readonly bool[] buttonsHeld = new bool[3];
    private readonly bool[] buttonsDown = new bool[3];
    private readonly bool[] buttonsUp = new bool[3];
    private readonly List<(int Button, bool Down, Vector2? At)> buttonEvents = new();
    private readonly HashSet<string> releaseNextFrame = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Vector2?> releaseButtonNextFrame = new();
    private Vector2 pointerNow;
    private Vector2 pointerLastFrame;
    private float wheelPending;
    private List<Touch> touches = new();
    private List<Touch>? pendingTouches;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The wheel's movement this frame (positive: away from the player).</summary>
    public float Wheel { get; private set; }

    public bool AnyKey => held.Count > 0 || buttonsHeld.Any(b => b);

    public bool AnyKeyDown => down.Count > 0 || buttonsDown.Any(b => b);

    public int TouchCount => touches.Count;

    /// <summary>
    /// Nothing held, nothing pressed or released this frame, no event waiting for a later frame, no wheel
    /// and no touch: the player is not doing anything the game must follow frame by frame.
    /// </summary>
    internal bool Calm =>
        held.Count == 0 && down.Count == 0 && up.Count == 0 && keyEvents.Count == 0 && releaseNextFrame.Count == 0
        && !buttonsHeld.Any(b => b) && !buttonsDown.Any(b => b) && !buttonsUp.Any(b => b)
        && buttonEvents.Count == 0 && releaseButtonNextFrame.Count == 0
        && Wheel == 0 && wheelPending == 0 && touches.Count == 0 && pendingTouches == null
        && pointerNow == PointerPosition;

    public Touch GetTouch(int index) => touches[index];

    public IReadOnlyList<Touch> Touches => touches;

    public bool GetKey(string name) => held.Contains(KeyNames.Normalize(name));

    public bool GetKeyDown(string name) => down.Contains(KeyNames.Normalize(name));

    public bool GetKeyUp(string name) => up.Contains(KeyNames.Normalize(name));

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && buttonsHeld[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && buttonsDown[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && buttonsUp[button];

    // ------------------------------------------------------------ fed by a back-end or a test

    public void SetKey(string name, bool isDown) => keyEvents.Add((KeyNames.Normalize(name), isDown));

    public void SetPointer(Vector2 screenPosition) => PointerPosition = pointerNow = screenPosition;

    /// <summary>
    /// A press or release, with where the pointer was at that moment when the back-end knows it: a frame
    /// that takes the event sees the pointer there, not where it has gone since.
    /// </summary>
    public void SetButton(int button, bool isDown, Vector2? at = null)
    {
        if (button is < 0 or >= 3) throw new ArgumentOutOfRangeException(nameof(button));
        buttonEvents.Add((button, isDown, at));
    }

    public void AddWheel(float delta) => wheelPending += delta;

    public void SetTouches(IEnumerable<Touch> current) => pendingTouches = current.ToList();

    /// <summary>Drops every held key and button, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        foreach (var k in held) keyEvents.Add((k, false));
        for (int b = 0; b < 3; b++)
            if (buttonsHeld[b]) buttonEvents.Add((b, false, null));
    }

    internal void BeginFrame()
    {
        down.Clear();
        up.Clear();
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);

        foreach (var k in releaseNextFrame)
        {
            held.Remove(k);
            up.Add(k);
        }
        releaseNextFrame.Clear();
        Vector2? eventAt = null;
        foreach (var (b, at) in releaseButtonNextFrame)
        {
            buttonsHeld[b] = false;
            buttonsUp[b] = true;
            eventAt = at ?? eventAt;
        }
        releaseButtonNextFrame.Clear();

        foreach (var (key, isDown) in keyEvents)
        {
            if (isDown)
            {
                if (held.Add(key)) down.Add(key);
            }
            else if (held.Contains(key))
            {
                if (down.Contains(key)) releaseNextFrame.Add(key); // pressed and released between frames
                else
                {
                    held.Remove(key);
                    up.Add(key);
                }
            }
        }
        keyEvents.Clear();

        var (lastAt, pressAt) = ApplyButtonEvents();
        eventAt = lastAt ?? eventAt;
        // While events wait for later frames the pointer is where the last event taken left it; a press
        // picks where it happened; otherwise the pointer is where it is now.
        if (buttonEvents.Count > 0) PointerPosition = eventAt ?? pointerLastFrame;
        else PointerPosition = pressAt ?? pointerNow;
        pointerLastFrame = PointerPosition;

        Wheel = wheelPending;
        wheelPending = 0;
        if (pendingTouches != null)
        {
            touches = pendingTouches;
            pendingTouches = null;
        }
    }

    // Every press and release of a button reaches the game in order, and each frame shows at most one
    // change of it: a press and release between two frames are down in one frame and up in the next,
    // and what follows them (the second click of a quick double click) waits for the frames after.
    private (Vector2? LastAt, Vector2? PressAt) ApplyButtonEvents()
    {
        Vector2? lastAt = null, pressAt = null;
        int applied = 0;
        for (; applied < buttonEvents.Count; applied++)
        {
            var (b, isDown, at) = buttonEvents[applied];
            bool releasing = releaseButtonNextFrame.ContainsKey(b);
            if (isDown)
            {
                if (buttonsUp[b] || releasing) break;
                if (!buttonsHeld[b])
                {
                    buttonsHeld[b] = true;
                    buttonsDown[b] = true;
                    pressAt = at ?? pressAt;
                }
            }
            else if (buttonsHeld[b] && !releasing)
            {
                if (buttonsDown[b])
                {
                    // It comes up in the next frame, where it came up.
                    releaseButtonNextFrame[b] = at;
                    continue;
                }
                buttonsHeld[b] = false;
                buttonsUp[b] = true;
            }
            lastAt = at ?? lastAt;
        }
        buttonEvents.RemoveRange(0, applied);
        return (lastAt, pressAt);
    }

    internal void EndFrame()
    {
        // Ended touches are gone in the next frame unless the back-end reports them again.
        if (pendingTouches == null && touches.Count > 0)
            touches = touches.Where(t => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
                .Select(t => t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero }).ToList();
    }
}
