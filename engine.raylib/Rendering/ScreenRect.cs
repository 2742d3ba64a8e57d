namespace Pelloran.Engine.Raylib.Rendering;

/// <summary>A window rectangle in pixels, bottom-up as the scissor takes it, from (X0, Y0) up to but not including (X1, Y1).</summary>
internal readonly record struct ScreenRect(int X0, int Y0, int X1, int Y1)
{
    public bool Empty => X1 <= X0 || Y1 <= Y0;

    public long Area => Empty ? 0 : (long)(X1 - X0) * (Y1 - Y0);
}
