using Plankway.Desktop.CommandLine;
using Plankway.Platform.UI;

namespace Plankway.Desktop.Tests.EndToEnd;

/// <summary>
/// What every window test drives the game with: xdotool, a virtual display of its own, the repository's
/// content folder and a scratch folder for the game's data and UI reports; then the game itself, started
/// in a window on that display, and the OS pointer and keyboard aimed at that window. Skips (or, under CI,
/// fails) when the machine has no xdotool or display. Disposing it ends the game and the display.
/// </summary>
internal sealed class WindowTest : IDisposable
{
    /// <summary>From the start of the program to its first screen, on a slow software renderer.</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    /// <summary>From a click to the screen it leads to.</summary>
    public static readonly TimeSpan ScreenTimeout = TimeSpan.FromSeconds(15);

    private readonly TempFolder _folder = new();
    private GameWindow? _game;
    private string? _window;
    private int _runs;

    private WindowTest(XDisplay display, XDoTool input, string content)
    {
        Display = display;
        Input = input;
        Content = content;
    }

    public XDisplay Display { get; }

    public XDoTool Input { get; }

    public string Content { get; }

    /// <summary>The game's data folder, the same for every run of the test.</summary>
    public string DataDir => _folder.File("data");

    /// <summary>The game started last.</summary>
    public GameWindow Game => _game ?? throw new InvalidOperationException("no game started yet");

    /// <summary>The game's window for xdotool, found the first time the test aims at it.</summary>
    public string Window => _window ??= Input.FindWindow("Plankway", ScreenTimeout)
        ?? throw new InvalidOperationException($"no window titled Plankway\n{Game.Output}");

    public static WindowTest Open()
    {
        var xdotool = DesktopRequirements.FindProgram("xdotool");
        DesktopRequirements.Require(xdotool is not null, "xdotool is not installed");
        var display = OpenDisplay();
        var content = ContentFolder.Resolve(null, [AppContext.BaseDirectory], out var contentProblem);
        if (content is null || !File.Exists(Path.Combine(content, "Scenes", "Main.json")))
        {
            display.Dispose();
            Assert.Fail(content is null ? contentProblem : "the game scene content/Scenes/Main.json is missing");
        }
        return new WindowTest(display, new XDoTool(xdotool!, display.Name), content!);
    }

    /// <summary>A virtual display of the test's own, of a screen size; skips (or, under CI, fails) without one.</summary>
    public static XDisplay OpenDisplay(string screenSize = "1280x1024")
    {
        var display = XDisplay.Open(out var problem, screenSize);
        DesktopRequirements.Require(display is not null, problem ?? "no display");
        return display!;
    }

    /// <summary>Starts the game in a window over the test's data folder, after ending one started before.</summary>
    public GameWindow Start(params string[] extraArguments)
    {
        _game?.Dispose();
        _window = null;
        _runs++;
        _game = new GameWindow(Display.Name, DataDir, _folder.File($"report{_runs}.json"), Content, extraArguments);
        return _game;
    }

    /// <summary>Presses and releases the primary button in the middle of a rectangle of the window.</summary>
    public void Click(UIRectangle rect) => Input.Click(Window, rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);

    public void Drag(float fromX, float fromY, float toX, float toY) => Input.Drag(Window, fromX, fromY, toX, toY);

    public void Key(string key) => Input.Key(Window, key);

    public void Dispose()
    {
        _game?.Dispose();
        _folder.Dispose();
        Display.Dispose();
    }
}
