namespace Hangline.App.Tests;

public class WindowOpeningTests
{
    // What raylib logs while its window opens, as GLFW words it on displays that cannot carry the game's window,
    // and the warnings a window that opens may bring.
    [Theory]
    [InlineData("GLFW: Error: 65542 Description: GLX: GLX extension not found", false, "no OpenGL")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", false, "older than 3.3")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", false, "pixel format")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to create window", false, "could not be made")]
    // the window is made all the same: a hint this GLFW does not know, a feature the platform lacks
    [InlineData("GLFW: Error: 65539 Description: Invalid window hint 0x0002200C", false, null)]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", false, null)]
    // once raylib says the window was made, later errors (a joystick folder that cannot be read) are its to survive
    [InlineData("GLFW: Error: 65544 Description: Linux: Failed to open joystick device directory", true, null)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context", true, null)]
    [InlineData("FONT: Failed to load font", false, null)]
    [InlineData("GLFW: Error: x Description: y", false, null)]
    public void A_failure_is_told_only_when_GLFW_could_not_make_the_window(string logged, bool windowMade, string? told)
    {
        var why = WindowOpening.FatalWindowError(logged, windowMade);
        if (told is null)
        {
            Assert.Null(why);
            return;
        }
        Assert.NotNull(why);
        Assert.Contains(told, why);
        Assert.Contains(logged[(logged.IndexOf("Description: ", StringComparison.Ordinal) + 13)..], why); // GLFW's own words, for a bug report
    }
}
