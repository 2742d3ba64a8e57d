using Pelloran.Engine.Core;

namespace Pelloran.Game.Shell;

/// <summary>
/// The about screen. For now it holds the distribution channel of this build, which the start-up
/// controller copies here and which the usage events report.
/// </summary>
public class UIAbout : Component
{
    /// <summary>Where this build is distributed.</summary>
    public static AppStore appStore;

    static UIAbout()
    {
        ResetClassWide();
        ClassWideState.Register(ResetClassWide);
    }

    private static void ResetClassWide() => appStore = AppStore.tamblor;
}
