using System.Numerics;
using Pelloran.Engine.Platform;
using Pelloran.Engine.Rendering;
using Pelloran.Window.Tests.Support;

namespace Pelloran.Window.Tests;

/// <summary>A trim lets the shader compiler's code pages go, and a shader compiled after it still draws.</summary>
public class MemoryTrimTests
{
    /// <summary>The resident kilobytes of the shader compiler's code, or null when the graphics driver has none loaded.</summary>
    private static long? CompilerResidentKb()
    {
        long? total = null;
        bool inCompiler = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-') && line.Contains(" r"))
                inCompiler = MemoryTrim.RarelyRunCode(new[] { line }).Count > 0;
            else if (inCompiler && line.StartsWith("Rss:", StringComparison.Ordinal))
                total = (total ?? 0) + long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        return total;
    }

    [WindowFact]
    public void After_a_trim_the_compilers_code_is_let_go_and_a_new_shader_still_draws()
    {
        MeshRenderer box = null!;
        using var window = new TestWindow(r =>
        {
            SceneKit.AddCameraLookingAtOrigin(r, new Vector3(0, 3, -5));
            box = SceneKit.AddBox(r, "box", Vector3.Zero, new Vector3(2, 2, 2), SceneKit.Flat(new Color(0.9f, 0.1f, 0.1f), unlit: true));
        });
        window.Frames(2);
        var before = CompilerResidentKb();
        // The windows here are drawn by software GL, which compiles its shaders with a library of its own.
        Assert.True(before != null, "no shader compiler library is loaded");
        Assert.True(before > 4096, $"the compiler holds only {before} kB before the trim");

        MemoryTrim.Run();
        var after = CompilerResidentKb();
        Assert.True(after < before / 4, $"the compiler still holds {after} of {before} kB after the trim");

        // A material never drawn before needs a shader of its own: the compiler runs again from its file.
        box.Materials = new Material?[] { new Material("lit green") { Color = new Color(0.1f, 0.8f, 0.2f), Glossiness = 0.6f } };
        window.Frames(2);
        var centre = window.Screenshot("trim-new-shader").AtScreenPoint(window.Runtime.ComponentsOf<Camera>().First().WorldToScreenPoint(Vector3.Zero));
        Assert.True(centre.G > 60 && centre.G > 2 * centre.R, $"the box drawn after the trim is not green: {centre}");
    }
}
