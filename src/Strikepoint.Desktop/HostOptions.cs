/*
 * Turns the command-line arguments into one HostOptions object that code such as GameHost reads.
 * TryParse walks the array once with a shared index: switches set a property, while flags that
 * take a value go through Value or Count, which move that index past the text they consume. Rules
 * that involve two flags wait until the loop is over, so the order in which flags are typed does
 * not matter to them. A failure returns false with a one-line message for the user; the property
 * setters are private, so only this class can assign them.
 */
using System.Globalization;

namespace Strikepoint.Desktop;

/// <summary>The host's command line. Developer flags only; a player starts the game with none.</summary>
internal sealed class HostOptions
{
    /// <summary>
    /// Plain text with no link to the switch in TryParse, so a new flag has to be added in both
    /// places. The bench flags, --bare, --bare-replay, --draw-each and --plant-crash are parsed but
    /// not listed here. The indentation of the closing quotes is stripped from each line, which
    /// leaves "usage:" at the left edge.
    /// </summary>
    public const string Usage = """
        usage: Strikepoint [--check-levels] [--scene NAME] [--data-dir PATH] [--headless --frames N] [--frames N [--screenshot FILE]]
          --scene NAME       open this scene instead of the default one
          --data-dir PATH    keep settings, logs, analytics and screenshots here
          --headless         run the world without a window (needs --frames)
          --frames N         stop after N frames (fixed 1/60 s steps) and exit 0
          --screenshot FILE  save frame N as a PNG (N from --frames, 30 when not given)
          --ads              show the house adverts (they are suppressed on a normal desktop)
          --check-levels [FILE...]  check every level file of the game, or the files given, building each
                             without a window; print every problem as file:line:column, exit 0 when
                             there are none and 1 otherwise
          --bot              a bot plays the scene through the controls; headless it runs until the level is
                             won (exit 0), the player dies (exit 1) or 10 game minutes pass (exit 3); 4: no player
          --bot-levels       a bot takes over every level as it comes into play and plays it to its end; the menus,
                             the level select, the results screens and Lawbreak's side are left to the player
          --bot-side SIDE    in the cops-and-robbers level the bot plays cop (the default) or robber
          --difficulty D     play on easy, normal or hard (stored, as the settings screen stores it)
          --seed N           start the world's random source from N (a headless bot run to repeat or vary)
          --fps N            frames per second of a headless bot run (60 when not given)
          --frame-log FILE   write every frame's time and its simulation, drawing and present phases to FILE
                             (CSV) and print a summary line when the window closes
          --profile          headless: time each phase of the frame and each component type's calls from the
                             second second on (with --bot, the whole run) and print the table at the end
          --replay FILE      watch a recorded run in the window's replay viewer, or with --headless print how it ended
                             (exit 0); a file this build cannot play is refused with the reason (exit 2)
          --version          print the game's version and exit
          --write-icons DIR  write the game's icon files (PNG sizes, .ico, .icns) into DIR and exit
        """;

    public string? Scene { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>
    /// TryParse accepts this only along with something else that gives the run a purpose or an end:
    /// a frame count, --bot, a replay or a planted crash.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Null when no picture is wanted. GameHost saves it on the last counted frame, and a failed
    /// save turns its exit code into 1.
    /// </summary>
    public string? Screenshot { get; private set; }

    /// <summary>Clears the advert suppression so the advert paths can be seen.</summary>
    public bool ShowAds { get; private set; }

    /// <summary>A bot plays the level through the input map.</summary>
    public bool Bot { get; private set; }

    /// <summary>A bot plays every level as it comes into play; everything between levels is the player's.</summary>
    public bool BotLevels { get; private set; }

    /// <summary>A replay file to play back instead of playing.</summary>
    public string? Replay { get; private set; }

    /// <summary>
    /// Only recorded during parsing, which carries on: an unknown option after --help still makes
    /// TryParse return false.
    /// </summary>
    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>0 easy, 1 normal, 2 hard; -1 leaves the stored choice.</summary>
    public int Difficulty { get; private set; } = -1;

    /// <summary>The world's random seed; null keeps the world's own.</summary>
    public ulong? Seed { get; private set; }

    /// <summary>Frames per second of a headless bot run.</summary>
    public int FramesPerSecond { get; private set; } = 60;

    /// <summary>The side the bot picks in the cops-and-robbers level.</summary>
    public string? BotSide { get; private set; }

    /// <summary>Folder to write the icon files into (the packaging script's flag).</summary>
    public string? WriteIcons { get; private set; }

    /// <summary>Hidden: throw from the host loop at this frame, to try the crash report.</summary>
    public int PlantCrashAtFrame { get; private set; }
    /// <summary>Check the level files and exit.</summary>
    public bool CheckLevels { get; private set; }

    /// <summary>Level files on disk to check instead of the game's own.</summary>
    public List<string> CheckFiles { get; } = new();

    // Hidden developer flags for the rendering benchmark (see docs/performance.md).
    public int BenchBoxes { get; private set; }

    public bool BenchBareOnly { get; private set; }

    /// <summary>
    /// Separate from Frames: setting it does not meet the frame count that --headless asks for.
    /// </summary>
    public int BenchFrames { get; private set; } = 600;

    /// <summary>CSV file for every frame's time and phases (the frame-time tool).</summary>
    public string? FrameLog { get; private set; }

    /// <summary>Headless: print where the frames' time went, by phase and component type.</summary>
    public bool Profile { get; private set; }

    /// <summary>Hidden: after a --frame-log run, replay its camera path with a bare raylib loop for comparison.</summary>
    public bool BareReplay { get; private set; }

    /// <summary>Hidden: draw every moving mesh with its own call instead of instanced copies (for comparison).</summary>
    public bool DrawEach { get; private set; }

    /// <summary>
    /// On false, options holds whatever was parsed before the failure, so callers should use only
    /// the error. On true, error is empty. When a flag with a value is repeated the last one wins,
    /// except that --check-levels keeps adding to CheckFiles.
    /// </summary>
    public static bool TryParse(string[] args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Matching is exact and case-sensitive. A value never reaches this switch once its
            // flag has consumed it, so a stray word ends up in the default case as an unknown
            // option.
            switch (a)
            {
                case "--scene":
                    if (!Value(args, ref i, out var scene, ref error)) return false;
                    options.Scene = scene;
                    break;
                case "--data-dir":
                    if (!Value(args, ref i, out var dir, ref error)) return false;
                    options.DataDir = dir;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--check-levels":
                    // Takes every following word up to the next one that starts with "--":
                    // "--check-levels one two --scene X" collects one and two, then --scene is
                    // parsed as usual. With no words after it, CheckFiles gains nothing.
                    options.CheckLevels = true;
                    while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) options.CheckFiles.Add(args[++i]);
                    break;
                case "--frames":
                    // Count refuses 0, so Frames == 0 after the loop reliably means the flag was
                    // not given.
                    if (!Count(args, ref i, out int frames, ref error)) return false;
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    if (!Value(args, ref i, out var shot, ref error)) return false;
                    options.Screenshot = shot;
                    break;
                case "--bench-boxes":
                    if (!Count(args, ref i, out int boxes, ref error)) return false;
                    options.BenchBoxes = boxes;
                    break;
                case "--bench-frames":
                    if (!Count(args, ref i, out int benchFrames, ref error)) return false;
                    options.BenchFrames = benchFrames;
                    break;
                case "--frame-log":
                    if (!Value(args, ref i, out var frameLog, ref error)) return false;
                    options.FrameLog = frameLog;
                    break;
                case "--profile":
                    options.Profile = true;
                    break;
                case "--bare-replay":
                    options.BareReplay = true;
                    break;
                case "--draw-each":
                    options.DrawEach = true;
                    break;
                case "--bare":
                    options.BenchBareOnly = true;
                    break;
                case "--ads":
                    options.ShowAds = true;
                    break;
                case "--replay":
                    if (!Value(args, ref i, out var replay, ref error)) return false;
                    options.Replay = replay;
                    break;
                case "--bot":
                    options.Bot = true;
                    break;
                case "--bot-levels":
                    options.BotLevels = true;
                    break;
                case "--bot-side":
                    if (!Value(args, ref i, out var side, ref error)) return false;
                    if (side is not ("cop" or "robber"))
                    {
                        error = $"--bot-side is cop or robber, not '{side}'";
                        return false;
                    }
                    options.BotSide = side;
                    break;
                case "--difficulty":
                    if (!Value(args, ref i, out var level, ref error)) return false;
                    // The position in the array is the stored value, so the order of the names
                    // matters: "hard" gives 2. An unknown name gives -1, the same number as the
                    // untouched default, so it has to be refused here or a typo would pass as no
                    // choice at all.
                    options.Difficulty = Array.IndexOf(new[] { "easy", "normal", "hard" }, level);
                    if (options.Difficulty < 0)
                    {
                        error = $"--difficulty is easy, normal or hard, not '{level}'";
                        return false;
                    }
                    break;
                case "--seed":
                    if (!Value(args, ref i, out var seedText, ref error)) return false;
                    // Parsed directly instead of through Count because 0 is a valid seed and the
                    // range is that of ulong. NumberStyles.None admits digits only, so signs,
                    // spaces and separators are refused.
                    if (!ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                    {
                        error = $"--seed needs a whole number, not '{seedText}'";
                        return false;
                    }
                    options.Seed = seed;
                    break;
                case "--fps":
                    if (!Count(args, ref i, out int fps, ref error)) return false;
                    // Both ends are allowed: 10 and 1000 pass, 9 and 1001 do not.
                    if (fps is < 10 or > 1000)
                    {
                        error = $"--fps is 10 to 1000, not {fps}";
                        return false;
                    }
                    options.FramesPerSecond = fps;
                    break;
                case "--version":
                    options.ShowVersion = true;
                    break;
                case "--write-icons":
                    if (!Value(args, ref i, out var icons, ref error)) return false;
                    options.WriteIcons = icons;
                    break;
                case "--plant-crash":
                    // Counted from 1: GameHost compares it with frame + 1, so 1 throws on the
                    // first pass of the loop, and the default 0 never matches.
                    if (!Count(args, ref i, out int crashFrame, ref error)) return false;
                    options.PlantCrashAtFrame = crashFrame;
                    break;
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        // Runs before the default of 30 frames is filled in below, so "--headless --screenshot
        // FILE" is stopped here for its missing frame count instead of slipping through with 30.
        if (options.Headless && options.Frames == 0 && !options.Bot && options.Replay == null && options.PlantCrashAtFrame == 0)
        {
            error = "--headless needs --frames N";
            return false;
        }
        if (options.Bot && options.BotLevels)
        {
            error = "--bot plays the first scene and --bot-levels every level: give one of them";
            return false;
        }
        if (options.Headless && options.Screenshot != null)
        {
            error = "--screenshot needs a window (drop --headless)";
            return false;
        }
        // GameHost saves the picture only when the frame count is reached, so with Frames left at
        // 0 that moment would never come. A count above 0 also switches its loop to fixed time
        // steps.
        if (options.Screenshot != null && options.Frames == 0) options.Frames = 30;
        return true;
    }

    /// <summary>
    /// Reads the word after the flag at i and leaves i on it, so the loop's own i++ lands on the
    /// next flag: for "--scene Dock" at index 0, i becomes 1 and the loop goes on at 2. On failure
    /// i stays on the flag, which the message names. A word starting with "--" counts as a missing
    /// value, so "--scene --headless" is an error and not a scene called "--headless".
    /// </summary>
    static bool Value(string[] args, ref int i, out string value, ref string error)
    {
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{args[i]} needs a value";
            value = "";
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Value plus a check for a whole number from 1 to int.MaxValue. "0" parses but fails the range
    /// test; "-5", "1.5" and anything too large for an int already fail to parse.
    /// </summary>
    static bool Count(string[] args, ref int i, out int value, ref string error)
    {
        value = 0;
        // Kept before Value moves i on to the number; args[i] read afterwards would put the value
        // in the message where the flag's name belongs.
        string flag = args[i];
        if (!Value(args, ref i, out var text, ref error)) return false;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value <= 0)
        {
            error = $"{flag} needs a whole number above 0, not '{text}'";
            return false;
        }
        return true;
    }
}
