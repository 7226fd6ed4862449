/*
 * Checks the desktop entry as shipped, then as installed by the real script from folders with
 * awkward names. The install test builds a small unpacked package, runs the script with
 * XDG_DATA_HOME pointing into the test folder, and decodes the installed Exec line with
 * ExecArguments to compare it with the program's path. It then runs the script again with --remove
 * and expects the entry and icon to be gone.
 */
using System.Text;

namespace Kerbside.Desktop.Tests.Packaging;

public class DesktopEntryTests
{
    [ToolFact("desktop-file-validate")]
    public void The_shipped_entry_is_valid()
    {
        var r = Tools.Run("desktop-file-validate", Tools.InRepository("packaging", "kerbside.desktop"));
        Assert.True(r.ExitCode == 0 && r.Output.Trim() == "", r.Output + r.Error);
    }

    // Every character the entry format treats specially, in the folder the package was unpacked into.
    [Theory]
    [InlineData("plain")]
    [InlineData("with space")]
    [InlineData("cost $HOME `id` 100% \"quoted\" back\\slash \\\\two & more")]
    public void Installing_points_the_menu_entry_at_the_unpacked_program_whatever_the_folder_is_called(string name)
    {
        var root = ProgramRunner.TempDir();
        var unpacked = Path.Combine(root, name);
        Directory.CreateDirectory(Path.Combine(unpacked, "share", "applications"));
        // Only the entry, the script and a dummy icon are put in place. There is no program in the
        // folder, so the script has to work from the path alone.
        File.Copy(Tools.InRepository("packaging", "kerbside.desktop"), Path.Combine(unpacked, "share", "applications", "kerbside.desktop"));
        File.Copy(Tools.InRepository("packaging", "install-desktop-entry.sh"), Path.Combine(unpacked, "install-desktop-entry.sh"));
        var icon = Path.Combine(unpacked, "share", "icons", "hicolor", "48x48", "apps");
        Directory.CreateDirectory(icon);
        File.WriteAllText(Path.Combine(icon, "kerbside.png"), "png");
        var home = Path.Combine(root, "home");
        // Sends the installation into the test folder and away from the menu of whoever runs the
        // tests.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = home };

        var r = Tools.Run("bash", [Path.Combine(unpacked, "install-desktop-entry.sh")], env);

        Assert.True(r.ExitCode == 0, r.Error);
        var entry = Path.Combine(home, "applications", "kerbside.desktop");
        var exec = File.ReadAllLines(entry).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        // There must be exactly one argument: a space left unquoted would split the path in two.
        Assert.Equal([Path.Combine(unpacked, "kerbside")], ExecArguments(exec));
        Assert.True(File.Exists(Path.Combine(home, "icons", "hicolor", "48x48", "apps", "kerbside.png")));
        // The validator is optional here; without it the remaining checks still run.
        if (Tools.Find("desktop-file-validate") is { } validate)
        {
            var v = Tools.Run(validate, entry);
            Assert.True(v.ExitCode == 0 && v.Output.Trim() == "", v.Output + v.Error);
        }

        var removed = Tools.Run("bash", [Path.Combine(unpacked, "install-desktop-entry.sh"), "--remove"], env);
        Assert.True(removed.ExitCode == 0, removed.Error);
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(Path.Combine(home, "icons", "hicolor", "48x48", "apps", "kerbside.png")));
    }

    // Reads an Exec value as a desktop would: the string escapes first, then the quoting of each argument, then %%.
    private static List<string> ExecArguments(string value)
    {
        var s = new StringBuilder();
        for (var i = 0; i < value.Length; i++)
        {
            // A backslash as the very last character has nothing to escape and is kept as it is.
            if (value[i] != '\\' || i + 1 == value.Length) { s.Append(value[i]); continue; }
            var c = value[++i];
            s.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => c });
            // An unknown escape would otherwise lose its backslash unnoticed. Because this pass
            // runs before the quoting, one real backslash in a quoted path takes four in the file:
            // four become two here, and two become one below.
            Assert.True(c is 's' or 'n' or 't' or 'r' or '\\', $"\\{c} is no string escape in {value}");
        }
        var text = s.ToString();
        var args = new List<string>();
        var arg = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (quoted && c == '\\')
            {
                var next = text[++i];
                Assert.True(next is '"' or '`' or '$' or '\\', $"\\{next} is no quoting escape in {text}");
                arg.Append(next);
            }
            else if (c == '"') quoted = !quoted;
            else if (c == ' ' && !quoted) { args.Add(arg.ToString()); arg.Clear(); }
            else if (c == '%')
            {
                // A lone percent sign would begin a field code, so a real one must be doubled:
                // '100%%' is read as '100%'.
                Assert.Equal('%', text[++i]);
                arg.Append('%');
            }
            else
            {
                // Inside quotes a backtick or dollar sign needs a backslash, and escaped ones were
                // taken by the first branch, so one that arrives here was left bare.
                Assert.False(quoted && c is '`' or '$', $"{c} left bare in quotes in {text}");
                arg.Append(c);
            }
        }
        Assert.False(quoted, $"unclosed quote in {text}");
        // Arguments are closed by a space, so the last one has to be added after the loop.
        args.Add(arg.ToString());
        return args;
    }
}
