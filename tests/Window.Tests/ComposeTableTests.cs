/*
 * Checks that switching this process to the empty compose table leaves the environment handed to
 * child processes as the player had it.
 */
using System.Diagnostics;
using Pelloran.Engine.Raylib.Native;

namespace Pelloran.Window.Tests;

/// <summary>The game's process reads no compose table; the programs it starts read the player's.</summary>
public class ComposeTableTests
{
    [Fact]
    public void The_window_system_is_given_the_empty_table_and_a_started_program_the_players()
    {
        // Read before UseEmpty, so it is the player's own value.
        string? players = Environment.GetEnvironmentVariable(ComposeTable.Variable);
        Assert.True(ComposeTable.UseEmpty());
        Assert.Equal(ComposeTable.Empty, ComposeTable.Named());

        // The shell prints "unset" only for a missing variable, so an empty one is told apart.
        var start = new ProcessStartInfo("/bin/sh", ["-c", $"printf '%s' \"${{{ComposeTable.Variable}-unset}}\""])
        {
            RedirectStandardOutput = true,
        };
        using var child = Process.Start(start)!;
        string seen = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(10_000));
        Assert.Equal(players ?? "unset", seen);
    }
}
