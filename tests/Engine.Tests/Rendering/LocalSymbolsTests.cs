using System.Runtime.InteropServices;
using Quirelle.Engine.Rendering.Raylib;

namespace Quirelle.Engine.Tests.Rendering;

/// <summary>The window library's own windowing functions, which the click queue calls, are found in the library the program ships.</summary>
public class LocalSymbolsTests
{
    [Fact]
    public void The_window_librarys_button_callback_is_found_and_placed_where_its_exports_are()
    {
        // Any call loads the library; no window is needed.
        _ = Raylib_cs.Raylib.IsWindowReady();
        var symbols = LocalSymbols.Of("raylib", "GetWindowHandle");
        Assert.NotNull(symbols);
        Assert.NotEqual(0, symbols.Address("glfwSetMouseButtonCallback"));
        Assert.NotEqual(0, symbols.Address("glfwGetCurrentContext"));
        Assert.Equal(0, symbols.Address("noSuchFunction"));

        // Placed right: another export lands where the loader put it.
        var handle = NativeLibrary.Load(LocalSymbols.LoadedFile("raylib")!);
        Assert.Equal(NativeLibrary.GetExport(handle, "IsMouseButtonDown"), symbols.Address("IsMouseButtonDown"));
    }

    [Fact]
    public void A_library_the_process_has_not_loaded_gives_nothing() =>
        Assert.Null(LocalSymbols.Of("no-such-library-here", "GetWindowHandle"));
}
