using Kerbside.Platform.App;
using Raylib_cs;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Extra SDL-format gamepad mappings, for pads raylib's built-in database does not know: the
/// SDL_GAMECONTROLLERCONFIG variable and gamecontrollerdb.txt in the game's config folder.
/// </summary>
public static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";
    public const string Variable = "SDL_GAMECONTROLLERCONFIG";

    /// <summary>Where the mapping file goes, as told to the player.</summary>
    public static string FileHint { get; private set; } = Path.Combine("~", ".config", "kerbside", FileName);

    /// <summary>$XDG_CONFIG_HOME/kerbside, else ~/.config/kerbside.</summary>
    public static string ConfigDirectory(Func<string, string?> environment)
    {
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kerbside");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", "kerbside");
    }

    /// <summary>The mapping lines of a text: comments, blanks and lines that cannot be mappings left out.</summary>
    public static List<string> Lines(string text)
    {
        var lines = new List<string>();
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // GUID,name,mapping...: anything shorter is not a mapping, and one bad line would spoil the batch.
            var fields = line.Split(',');
            if (fields.Length < 3 || fields[0].Length != 32 || !fields[0].All(Uri.IsHexDigit)) continue;
            // A NUL would end the batch there on its way to the native side, losing every line after it.
            if (line.Any(char.IsControl)) continue;
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Hands the variable's and the file's mappings to raylib; one log line for each source used.</summary>
    public static void Load(GameLog log, Func<string, string?> environment)
    {
        var file = Path.Combine(ConfigDirectory(environment), FileName);
        FileHint = file;
        if (environment(Variable) is { Length: > 0 } variable) Apply(log, Lines(variable), Variable);
        if (!File.Exists(file)) return;
        string text;
        try
        {
            text = BoundedFile.ReadAllText(file, BoundedFile.DataCap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Line($"Cannot read gamepad mappings from {file}: {e.Message}");
            return;
        }
        Apply(log, Lines(text), file);
    }

    private static void Apply(GameLog log, List<string> lines, string source)
    {
        if (lines.Count == 0)
        {
            log.Line($"No gamepad mappings found in {source}.");
            return;
        }
        var ok = Raylib.SetGamepadMappings(string.Join('\n', lines)) != 0;
        log.Line(ok ? $"Gamepad mappings: {lines.Count} from {source}." : $"Gamepad mappings in {source} were refused.");
    }
}
