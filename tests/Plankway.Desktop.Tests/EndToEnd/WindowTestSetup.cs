using Plankway.Desktop.CommandLine;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// What every window test needs before the game starts: xdotool, a virtual display of its own and the
/// repository's content folder. Skips (or, under CI, fails) when the machine has no xdotool or display.
/// </summary>
internal sealed class WindowTestSetup : IDisposable
{
    private WindowTestSetup(XDisplay display, XDoTool input, string content)
    {
        Display = display;
        Input = input;
        Content = content;
    }

    public XDisplay Display { get; }

    public XDoTool Input { get; }

    public string Content { get; }

    public static WindowTestSetup Open()
    {
        var xdotool = DesktopRequirements.FindProgram("xdotool");
        DesktopRequirements.Require(xdotool is not null, "xdotool is not installed");
        var display = XDisplay.Open(out var problem);
        DesktopRequirements.Require(display is not null, problem ?? "no display");
        var content = ContentFolder.Resolve(null, [AppContext.BaseDirectory], out var contentProblem);
        if (content is null || !File.Exists(Path.Combine(content, "Scenes", "Main.json")))
        {
            display!.Dispose();
            Assert.Fail(content is null ? contentProblem : "the game scene content/Scenes/Main.json is missing");
        }
        return new WindowTestSetup(display!, new XDoTool(xdotool!, display!.Name), content!);
    }

    public void Dispose() => Display.Dispose();
}
