/*
 * Turns the program's arguments into a set of options, or into one error message for the caller to
 * show. Parse walks the arguments once, and each option that needs a value gets it through a local
 * helper that may step the loop index forward. Problems are reported through Error rather than
 * thrown by the checks here, and the first one ends the walk. Options set before that point stay
 * set, so check Error before using the rest.
 */
using System.Globalization;
using Engine.Desktop;

namespace Game.Desktop;

/// <summary>The command line: window size, data folder, and the screenshot run used by the smoke test.</summary>
public sealed class CommandLine
{
    public DesktopOptions Options { get; } = new();
    public bool ShowHelp { get; private set; }
    public string? Error { get; private set; }
    /// <summary>Taps the start prompt as soon as it is ready.</summary>
    public bool AutoStart { get; private set; }
    /// <summary>The settings file; settings.json in the data folder when not given.</summary>
    public string? SettingsPath { get; private set; }
    /// <summary>The contact sheet page to show instead of the game ("list" prints the pages).</summary>
    public string? ContactSheet { get; private set; }

    /// <summary>
    /// Written by hand, apart from the switch in Parse, so a new option has to be added in both
    /// places.
    /// </summary>
    public const string Usage =
        "Usage: TinyShopStreet [options]\n" +
        "  --width N            window width in pixels (default 540)\n" +
        "  --height N           window height in pixels (default 960)\n" +
        "  --data-dir DIR       folder for the save, logs and crash files\n" +
        "                       (default $XDG_DATA_HOME/tiny-shop-street, else ~/.local/share/tiny-shop-street;\n" +
        "                       %LOCALAPPDATA%\\tiny-shop-street on Windows, ~/Library/Application Support on macOS)\n" +
        "  --screenshot PATH    write a PNG of the window after --frames frames, then quit\n" +
        "  --frames N           frames to run before quitting (default 1 with --screenshot)\n" +
        "  --autostart          tap the start prompt as soon as it shows (scripted runs)\n" +
        "  --settings FILE      settings file (default: settings.json in the data folder)\n" +
        "  --contact-sheet PAGE show a contact sheet of the art instead of the game:\n" +
        "                       sprites-1, sprites-2, ... or rigs; \"list\" prints the pages\n" +
        "  --help               show this text\n";

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        // Stopping at the first error keeps its message from being overwritten by a later one.
        // When an option is repeated, the last value wins.
        for (int i = 0; i < args.Count && c.Error == null; i++)
        {
            var arg = args[i];
            string? value = null;
            int eq = arg.IndexOf('=');
            // Only the first equals sign splits, so a value may hold more of them:
            // "--data-dir=a=b" gives the option "--data-dir" and the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            // Prefers the value after the equals sign, even an empty one, else takes the following
            // argument and moves i onto it so that the loop doesn't read it as an option. Null
            // means Error is already set.
            string? Next()
            {
                if (value != null) return value;
                if (i + 1 < args.Count) return args[++i];
                c.Error = arg + " needs a value.";
                return null;
            }
            switch (arg)
            {
                case "--help":
                case "-h":
                    c.ShowHelp = true;
                    break;
                case "--autostart":
                    c.AutoStart = true;
                    break;
                case "--settings":
                    {
                        var v = Next();
                        if (v == null) break;
                        if (v.Length == 0) c.Error = "--settings needs a file path.";
                        else c.SettingsPath = Path.GetFullPath(v);
                        break;
                    }
                case "--contact-sheet":
                    {
                        var v = Next();
                        if (v == null) break;
                        if (v.Length == 0) c.Error = "--contact-sheet needs a page name (\"list\" prints them).";
                        else c.ContactSheet = v;
                        break;
                    }
                case "--width":
                    c.Options.Width = c.Size(arg, Next()!);
                    break;
                case "--height":
                    c.Options.Height = c.Size(arg, Next()!);
                    break;
                case "--frames":
                    {
                        var v = Next();
                        if (v == null) break;
                        // NumberStyles.None accepts digits only, so "+5", "-5" and " 5" fail, as
                        // does a number too large for an int.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            c.Error = "--frames needs a whole number of at least 1, not \"" + v + "\".";
                        else c.Options.Frames = n;
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Next();
                        if (v == null) break;
                        if (v.Length == 0) c.Error = "--screenshot needs a file path.";
                        else c.Options.ScreenshotPath = Path.GetFullPath(v);
                        break;
                    }
                case "--data-dir":
                    {
                        var v = Next();
                        if (v == null) break;
                        if (v.Length == 0) c.Error = "--data-dir needs a folder.";
                        else c.Options.DataFolder = Path.GetFullPath(v);
                        break;
                    }
                default:
                    // Quotes args[i] rather than arg, to show the argument as typed, including any
                    // "=value" part.
                    c.Error = "Unknown option \"" + args[i] + "\".";
                    break;
            }
        }
        // Done after the loop so that the order of --screenshot and --frames doesn't matter. Zero
        // can't come from --frames, which rejects it.
        if (c.Error == null && c.Options.ScreenshotPath != null && c.Options.Frames == 0) c.Options.Frames = 1;
        return c;
    }

    private int Size(string name, string text)
    {
        // Next has already reported the missing value, and parsing null here would replace that
        // message.
        if (text == null) return 0;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 64 || n > 16384)
        {
            Error = name + " needs a whole number of pixels from 64 to 16384, not \"" + text + "\".";
            return 0;
        }
        return n;
    }
}
