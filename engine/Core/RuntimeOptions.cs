using Pelloran.Engine.Audio;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Core;

/// <summary>How a runtime is set up: seeds, devices and the screen it draws to.</summary>
public sealed class RuntimeOptions
{
    public int? GameSeed { get; init; }
    public int? PitchSeed { get; init; }

    /// <summary>When set, frame steps run in an order shuffled with this seed each frame.</summary>
    public int? ShuffleSeed { get; init; }

    public PreferenceStore? Preferences { get; init; }
    public IAudioDevice? Audio { get; init; }
    public bool StrictExceptions { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
