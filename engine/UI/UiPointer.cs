using System.Numerics;

namespace Pelloran.Engine.UI;

/// <summary>
/// The pointer as a control sees it in one frame: where it is and where the control is, both in screen
/// pixels (y up), and how many pixels one of the control's layout units takes.
/// </summary>
internal readonly record struct UiPointer(Vector2 Position, Rect ScreenRect, Vector2 PixelsPerUnit, float DeltaTime);
