namespace Pelloran.Engine.UI;

/// <summary>Which way the value of a slider or scrollbar grows across its rectangle.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
