using Pelloran.Engine.Core;

namespace Pelloran.Engine.UI;

/// <summary>
/// The root of a screen's widgets. Everything below its object is laid out in reference units
/// (<see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>, y growing upward) and scaled to the
/// real screen: <see cref="MatchWidthOrHeight"/> 0 keeps the reference width across the screen,
/// 1 keeps the reference height, values between blend the two. Canvases draw in increasing
/// <see cref="SortOrder"/>; a canvas below another canvas is just part of its parent.
/// </summary>
public sealed class Canvas : Component
{
    private float referenceWidth = 1280;
    private float referenceHeight = 720;
    private float match = 0.5f;

    public float ReferenceWidth
    {
        get => referenceWidth;
        set => referenceWidth = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public float ReferenceHeight
    {
        get => referenceHeight;
        set => referenceHeight = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Math.Clamp(value, 0f, 1f);
    }

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference unit on a screen of this size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        // Blending in log space keeps the same scale for a screen twice as wide as it is for one twice as tall.
        float logW = MathF.Log2(w / referenceWidth), logH = MathF.Log2(h / referenceHeight);
        return MathF.Pow(2, logW + (logH - logW) * match);
    }

    /// <summary>Screen pixels per reference unit on the runtime's screen.</summary>
    public float Scale => ScaleFor(Runtime.ScreenWidth, Runtime.ScreenHeight);

    /// <summary>The whole canvas in reference units: the screen's size divided by the scale.</summary>
    public Rect RectFor(int screenWidth, int screenHeight)
    {
        float s = ScaleFor(screenWidth, screenHeight);
        return new Rect(0, 0, Math.Max(1, screenWidth) / s, Math.Max(1, screenHeight) / s);
    }

    /// <summary>True when no canvas sits above this one: only such canvases are drawn as roots.</summary>
    public bool IsRoot => RootOf(GameObject) == this;

    /// <summary>The outermost canvas at or above <paramref name="obj"/>, or null when it is on none.</summary>
    public static Canvas? RootOf(GameObject obj)
    {
        Canvas? found = null;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }
}
