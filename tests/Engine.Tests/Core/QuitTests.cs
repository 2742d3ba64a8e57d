/*
 * Covers the two ways a run ends: RequestQuit, which asks the components first and can be held,
 * and Quit, which ends the run regardless. Ending the run sends OnQuit to the components and
 * writes the preferences to disk.
 */
using Pelloran.Engine.Core;
using Pelloran.Engine.Hosting;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Core;

public class QuitTests
{
    private readonly List<string> log = new();

    [Fact]
    public void A_held_quit_waits_for_its_holder_then_every_component_hears_the_notice_and_the_store_is_written()
    {
        var folder = Directory.CreateTempSubdirectory("quit");
        try
        {
            var path = Path.Combine(folder.FullName, "prefs.json");
            var host = new HeadlessHost(new RuntimeOptions { Preferences = new PreferenceStore(path), StrictExceptions = true });
            var holder = new GameObject(host.Runtime, "holder").AddComponent(new Probe { Log = log, HoldQuit = true });
            var hidden = new GameObject(host.Runtime, "hidden");
            hidden.AddComponent(new Probe { Log = log });
            host.Frame();
            // Being inactive cuts an object off from messages, but the quit notice must still
            // reach it.
            hidden.SetActive(false);
            host.Runtime.Preferences.SetString("SavedGame", "game");

            host.Runtime.RequestQuit();
            Assert.False(host.Runtime.HasQuit);
            // SetString alone has changed only memory; the file appears when the run really ends.
            Assert.False(File.Exists(path));

            // The holder finishes its own work, then lets the run end.
            host.Runtime.Quit();
            Assert.True(host.Runtime.HasQuit);
            Assert.Contains("holder:Quit", log);
            Assert.Contains("hidden:Quit", log);
            // A second store on the same path has to read the file, so this proves the value was
            // written.
            Assert.Equal("game", new PreferenceStore(path).GetString("SavedGame"));
            GC.KeepAlive(holder);
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void An_unheld_quit_ends_the_run_at_once()
    {
        var host = new HeadlessHost();
        new GameObject(host.Runtime, "a").AddComponent(new Probe { Log = log });
        host.Runtime.RequestQuit();
        Assert.True(host.Runtime.HasQuit);
        Assert.Single(log, l => l == "a:Quit");
        // Quitting again must do nothing: a repeated notice would make two entries and fail the
        // Single below.
        host.Runtime.Quit();
        Assert.Single(log, l => l == "a:Quit");
    }
}
