/*
 * Turns the argument list into an immutable record of options for the caller to act on; nothing is
 * opened, printed or started here. Parse walks the arguments once from left to right, and each
 * recognised option replaces the record with a changed copy, so a repeated option keeps its last
 * value. An unknown option or a missing value throws ArgumentException, and no partial result is
 * returned.
 */
namespace Brewnix.App;

/// <summary>The executable's options.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Null means the option was not given; the fallback folder is not worked out here.
    /// </summary>
    public string? DataDir { get; init; }
    public string? CloudDir { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Parse lets only 1 or more replace this default, which the usage text repeats by hand, so the
    /// two must change together.
    /// </summary>
    public int Frames { get; init; } = 120;
    public string? Link { get; init; }
    public string? Scene { get; init; }
    public bool ShowHelp { get; init; }
    public bool ListNotifications { get; init; }
    public bool AcceptTerms { get; init; }
    public bool LocalTimeServer { get; init; }
    public bool PrintBoard { get; init; }
    public bool ScriptMerge { get; init; }

    /// <summary>
    /// The indentation of the closing quotes is stripped from every line, so no line of the text
    /// may start further left than they do.
    /// </summary>
    public const string Usage = """
        Usage: Brewnix [options]
          --data-dir DIR         where saves and settings live (default $XDG_DATA_HOME/Brewnix; or BREWNIX_DATA_DIR)
          --cloud-dir DIR        the local cloud folder (default: beside the data folder)
          --window WxH           window size, e.g. 540x960
          --screenshot FILE      save a screenshot after --frames N frames, then exit
          --frames N             frames before the screenshot (default 120)
          --link URL             open a game link at start
          --scene NAME           open a showcase scene instead of the game (an unknown NAME lists them)
          --notifications        list the scheduled local notifications and exit
          --accept-terms         count the terms and privacy policy as accepted (screenshots, tests)
          --local-time-server    answer the game's network-time queries from this machine's clock
                                 (live features on a machine without network time)
          --print-board          once the main board has loaded, write its items to standard output
          --script-merge         then drag one item onto an equal one, as a player would, and report it
                                 (checks that drive the real game, such as CI's quit-by-signal check)
          --help                 this text
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            // Shares the loop's index and moves it on, so the loop does not read the value as an
            // option: with "--frames 30 --help", Value returns "30" and the next pass sees
            // "--help". The error is built before the index moves, so it names the option itself.
            // The next argument is taken as it stands, even if it begins with dashes.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value.");
                return args[++i];
            }

            switch (args[i])
            {
                case "--data-dir": result = result with { DataDir = Value() }; break;
                case "--cloud-dir": result = result with { CloudDir = Value() }; break;
                case "--window":
                    var (w, h) = Engine.Hosting.WindowOptions.ParseSize(Value());
                    result = result with { Width = w, Height = h };
                    break;
                case "--screenshot": result = result with { ScreenshotPath = Value() }; break;
                case "--frames":
                    var text = Value();
                    // Text that is no integer or does not fit an int fails TryParse, and 0 or a
                    // negative number fails the second test; both end in the same message.
                    if (!int.TryParse(text, out var n) || n < 1) throw new ArgumentException($"--frames takes a whole number of 1 or more, not '{text}'.");
                    result = result with { Frames = n };
                    break;
                case "--link": result = result with { Link = Value() }; break;
                case "--scene": result = result with { Scene = Value() }; break;
                case "--notifications": result = result with { ListNotifications = true }; break;
                case "--accept-terms": result = result with { AcceptTerms = true }; break;
                case "--local-time-server": result = result with { LocalTimeServer = true }; break;
                case "--print-board": result = result with { PrintBoard = true }; break;
                // Also turns on PrintBoard, so this option alone gives both the board's items and
                // the merge.
                case "--script-merge": result = result with { ScriptMerge = true, PrintBoard = true }; break;
                // Parsing goes on after this, so a bad option later in the list still throws
                // instead of showing the help.
                case "--help" or "-h": result = result with { ShowHelp = true }; break;
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
            }
        }
        return result;
    }
}
