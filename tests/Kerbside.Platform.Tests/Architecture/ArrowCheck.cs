/*
 * Reads C# sources as plain text and reports each place where code reaches a project or folder
 * above its own. SourceFile works out project and folder from the path and blanks comments and
 * literals; ArrowCheck then scans the remaining code line by line with regular expressions. Names
 * found on a line go through Check, which compares positions in the ProjectOrder and FolderOrder
 * of FolderArrowTests, where a higher index means higher up. Blanking keeps length and newlines,
 * so line numbers in a Violation match the real file.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Kerbside.Platform.Tests.Architecture;

/// <summary>One source file under src/, with its comments and string literals blanked out (lines kept).</summary>
internal sealed record SourceFile(string Path, string Project, string Folder, string Code)
{
    /// <summary>Every .cs file of every project under the repository's src folder.</summary>
    public static List<SourceFile> ReadAll(string repositoryRoot)
    {
        var src = System.IO.Path.Combine(repositoryRoot, "src");
        var files = new List<SourceFile>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every system, because Parse splits on them and the known-arrow
            // list compares paths as text.
            var rel = System.IO.Path.GetRelativePath(src, file).Replace('\\', '/');
            var parts = rel.Split('/');
            // The "or" belongs to the pattern, so the length test guards both names. Build output
            // is skipped, as generated sources there are not part of the layout.
            if (parts.Length > 2 && parts[1] is "bin" or "obj") continue;
            files.Add(Parse(rel, File.ReadAllText(file)));
        }
        return files;
    }

    /// <summary>A file at a path like "Kerbside.Platform/Scenes/Behaviour.cs".</summary>
    public static SourceFile Parse(string path, string text)
    {
        // The first part must start with "Kerbside.", which is cut off by length without a check.
        // "Kerbside.Platform/Scenes/Behaviour.cs" gives project Platform and folder Scenes;
        // "Kerbside.Desktop/Top.cs" has two parts and gives the folder "". Deeper folders count as
        // part of the first one.
        var parts = path.Split('/');
        var project = parts[0]["Kerbside.".Length..];
        return new SourceFile(path, project, parts.Length > 2 ? parts[1] : "", Blank(text));
    }

    // Comments and literals say nothing about what the code uses: they become spaces, newlines stay.
    private static string Blank(string text)
    {
        // The scan reads the untouched text and writes to this copy. Characters are replaced one
        // for one, so an index means the same place in both.
        var sb = new StringBuilder(text);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            // Index just past the comment or literal that starts here. Triple quotes are tested
            // before a single one, or they would read as an empty string followed by an open one.
            // A string is verbatim if an at sign stands before the quote, directly or with a
            // dollar sign between. An unclosed block comment or raw string runs to the end of the
            // text.
            int end;
            if (c == '/' && next == '/') end = text.IndexOf('\n', i) is var n and >= 0 ? n : text.Length;
            else if (c == '/' && next == '*') end = text.IndexOf("*/", i + 2, StringComparison.Ordinal) is var n and >= 0 ? n + 2 : text.Length;
            else if (c == '"' && text.AsSpan(i).StartsWith("\"\"\"")) end = text.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal) is var n and >= 0 ? n + 3 : text.Length;
            else if (c == '"') end = StringEnd(text, i, verbatim: i > 0 && (text[i - 1] == '@' || (text[i - 1] == '$' && i > 1 && text[i - 2] == '@')));
            else if (c == '\'') end = StringEnd(text, i, verbatim: false, quote: '\'');
            else
            {
                i++;
                continue;
            }
            for (var k = i; k < end && k < sb.Length; k++)
                if (sb[k] != '\n') sb[k] = ' ';
            // Jumping past the whole piece keeps a quote inside a comment, or slashes inside a
            // string, from being taken for a new start.
            i = end;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Returns the index after the closing quote. In an ordinary literal a backslash skips the next
    /// character, so an escaped quote does not close it; in a verbatim one a doubled quote is
    /// skipped instead. An ordinary literal left open stops at the newline, so it cannot blank the
    /// lines after it.
    /// </summary>
    private static int StringEnd(string text, int open, bool verbatim, char quote = '"')
    {
        for (var i = open + 1; i < text.Length; i++)
        {
            if (!verbatim && text[i] == '\\') i++;
            else if (text[i] == quote)
            {
                if (verbatim && i + 1 < text.Length && text[i + 1] == quote) i++;
                else return i + 1;
            }
            else if (!verbatim && text[i] == '\n') return i;
        }
        return text.Length;
    }
}

/// <summary>An arrow that runs the wrong way: where it is, what it reaches, and the rule it breaks.</summary>
internal sealed record Violation(string File, int Line, string Text, string Uses, string Rule)
{
    public override string ToString() => $"{File}:{Line}: '{Text}' reaches {Uses}, but {Rule}";
}

/// <summary>Finds the arrows of using lines, fully qualified names and top-folder types against the stated order.</summary>
internal static partial class ArrowCheck
{
    private const string PhysicsLibrary = "Jitter2";

    /// <summary>
    /// Captures the target of plain, global, static and alias usings; for an alias that is the name
    /// right of the equals sign. A using declaration such as "using var x = ..." does not match,
    /// and its line is searched for qualified names instead.
    /// </summary>
    [GeneratedRegex(@"^[ \t]*(?:global[ \t]+)?using[ \t]+(?:static[ \t]+)?(?:\w+[ \t]*=[ \t]*)?(?:global::)?([\w.]+)[ \t]*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    /// <summary>
    /// The lookbehind stops a match from starting inside a longer name.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.])(?:global::)?Kerbside\.(?:Platform|Game|Content|Desktop)(?:\.\w+)*")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"(?<![\w.])Jitter2\b")]
    private static partial Regex PhysicsName();

    /// <summary>
    /// The optional second keyword makes "record struct Foo" yield Foo and not struct.
    /// </summary>
    [GeneratedRegex(@"\b(?:class|struct|record|enum|interface)[ \t]+(?:class[ \t]+|struct[ \t]+)?(\w+)")]
    private static partial Regex TypeDeclaration();

    public static List<Violation> Violations(IReadOnlyCollection<SourceFile> files)
    {
        // Folders that really hold files, by project; Folder uses them to tell a folder from a
        // type name.
        var folders = files.GroupBy(f => f.Project).ToDictionary(g => g.Key, g => g.Select(f => f.Folder).ToHashSet());
        var topTypes = files.Where(f => f.Folder == "").GroupBy(f => f.Project)
            .ToDictionary(g => g.Key, g => g.SelectMany(f => TypeDeclaration().Matches(f.Code).Select(m => m.Groups[1].Value)).ToHashSet());
        var found = new List<Violation>();
        foreach (var file in files)
        {
            var lines = file.Code.Split('\n');
            for (var n = 0; n < lines.Length; n++)
            {
                var line = lines[n];
                // A namespace line states where the file lives and uses nothing.
                if (line.TrimStart().StartsWith("namespace ", StringComparison.Ordinal)) continue;
                var usingLine = UsingLine().Match(line);
                List<string> reached = usingLine.Success
                    ? [usingLine.Groups[1].Value]
                    : QualifiedName().Matches(line).Select(m => m.Value.Replace("global::", "", StringComparison.Ordinal)).ToList();
                // Added by its bare name, so that a using of one of the library's sub-namespaces
                // is caught too; Check knows just this form.
                if (PhysicsName().IsMatch(line)) reached.Add(PhysicsLibrary);
                // C# finds types of an enclosing namespace without a using, so a subfolder can
                // reach its project's top folder by a simple type name. Each hit is recorded as
                // the project namespace, whichever type it was, and Distinct below leaves one
                // report per line.
                if (!usingLine.Success && file.Folder != "" && topTypes.TryGetValue(file.Project, out var top))
                    reached.AddRange(top.Where(t => Regex.IsMatch(line, $@"(?<![\w.]){t}\b")).Select(_ => "Kerbside." + file.Project));
                foreach (var name in reached.Distinct())
                    if (Check(file, name, folders) is { } rule)
                        found.Add(new Violation(file.Path, n + 1, line.Trim(), Namespace(name, folders), rule));
            }
        }
        return found;
    }

    // Null when the arrow runs down (or stays in its folder); otherwise the rule it breaks.
    private static string? Check(SourceFile file, string name, Dictionary<string, HashSet<string>> folders)
    {
        if (name == PhysicsLibrary)
            return file.Project == "Platform" ? null : "the physics library is the platform's alone";
        var parts = name.Split('.');
        if (parts.Length < 2 || parts[0] != "Kerbside") return null;
        var project = parts[1];
        // Platform is 0 and Game is 1, so Platform naming Game goes up and is reported, while Game
        // naming Platform goes down and is allowed whatever the folder.
        var from = Array.IndexOf(FolderArrowTests.ProjectOrder, file.Project);
        var to = Array.IndexOf(FolderArrowTests.ProjectOrder, project);
        if (to > from) return $"{file.Project} sits below {project} ({string.Join(" -> ", FolderArrowTests.ProjectOrder.Reverse())})";
        if (to < from) return null;
        var order = FolderArrowTests.FolderOrder[file.Project];
        var target = Folder(parts, folders);
        // Within Platform, Scenes is 4 and Hosting 12: Scenes using Hosting breaks the rule, the
        // reverse does not. A file whose folder is not in the order gets -1 and passes here;
        // Every_folder_has_a_place_in_the_order reports it.
        var here = Array.IndexOf(order, file.Folder);
        var there = Array.IndexOf(order, target);
        if (target == file.Folder || here < 0 || there <= here) return null;
        var below = here == 0 ? "nothing" : string.Join(", ", order.Take(here).Select(f => f == "" ? "the top folder" : f));
        return $"{Label(file.Project, file.Folder)} may use only the folders below it: {below}";
    }

    /// <summary>
    /// The third part counts as a folder if files exist there or the order lists it; otherwise it
    /// is a type and the target is the top folder. Kerbside.Game.Ads.AdsManager gives Ads,
    /// Kerbside.Desktop.Top gives "". The order is needed for small test trees that have no file in
    /// the folder named.
    /// </summary>
    private static string Folder(string[] parts, Dictionary<string, HashSet<string>> folders) =>
        parts.Length > 2 && (folders.GetValueOrDefault(parts[1])?.Contains(parts[2]) == true || FolderArrowTests.FolderOrder[parts[1]].Contains(parts[2]))
            ? parts[2]
            : "";

    /// <summary>
    /// Cuts a reached name down to project and folder, the form in which known backward arrows are
    /// listed, so Kerbside.Game.Ads.AdsManager becomes Kerbside.Game.Ads. Names outside Kerbside
    /// stay whole.
    /// </summary>
    private static string Namespace(string name, Dictionary<string, HashSet<string>> folders)
    {
        var parts = name.Split('.');
        if (parts.Length < 2 || parts[0] != "Kerbside") return name;
        var folder = Folder(parts, folders);
        return folder == "" ? $"Kerbside.{parts[1]}" : $"Kerbside.{parts[1]}.{folder}";
    }

    private static string Label(string project, string folder) => folder == "" ? project + "'s top folder" : $"{project}/{folder}";
}
