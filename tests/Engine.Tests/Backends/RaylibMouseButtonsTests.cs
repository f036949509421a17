using Engine.Backends.Raylib;

namespace Engine.Tests.Backends;

public class RaylibMouseButtonsTests
{
    // The window's button listener is found in the shipped library's symbol table: a library without one (or
    // one whose table does not match what is loaded) would silently lose clicks shorter than a frame again.
    [Fact]
    public void The_shipped_window_library_gives_the_button_listener_setter()
    {
        var setter = RaylibMouseButtons.FindSetter(out var why);
        Assert.True(setter != 0 == OperatingSystem.IsLinux(), why);
    }
}
