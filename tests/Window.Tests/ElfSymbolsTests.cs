using System.Runtime.InteropServices;
using Pelloran.Engine.Raylib.Native;

namespace Pelloran.Window.Tests;

/// <summary>The window library's hidden functions are read from its file's full symbol table, at the offsets the loader uses.</summary>
public class ElfSymbolsTests
{
    private static string LibraryFile() =>
        Directory.EnumerateFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories).First();

    [Fact]
    public void Symbols_are_read_at_the_offsets_the_loader_puts_exported_ones_and_hidden_ones_are_found_too()
    {
        var file = LibraryFile();
        var values = ElfSymbols.Find(file, new[] { "InitWindow", "CloseWindow", "glfwInit", "glfwInit", "_glfw", "NoSuchFunction" });

        var library = NativeLibrary.Load(file);
        long Base(string name) => (long)NativeLibrary.GetExport(library, name) - (long)values[name].Value;
        Assert.Equal(Base("InitWindow"), Base("CloseWindow"));
        // Left out of the exported table, present in the full one.
        Assert.False(NativeLibrary.TryGetExport(library, "glfwInit", out _));
        Assert.True(values["glfwInit"].Value > 0);
        // Objects come with their sizes: the library's state is one large object.
        Assert.True(values["_glfw"].Size > 4096, $"the library's state is {values["_glfw"].Size} bytes");
        Assert.False(values.ContainsKey("NoSuchFunction"));
    }

    [Fact]
    public void A_file_that_is_no_ELF_or_is_cut_short_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("elf-");
        try
        {
            var text = Path.Combine(folder.FullName, "text.so");
            File.WriteAllText(text, new string('x', 200));
            Assert.Throws<InvalidDataException>(() => ElfSymbols.Find(text, new[] { "glfwInit" }));

            var whole = File.ReadAllBytes(LibraryFile());
            var cut = Path.Combine(folder.FullName, "cut.so");
            File.WriteAllBytes(cut, whole[..(whole.Length / 2)]);
            Assert.Throws<InvalidDataException>(() => ElfSymbols.Find(cut, new[] { "glfwInit" }));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
