namespace Kerbside.Content.City;

/// <summary>Reads a whole data file next to the program, or its built-in copy when that file cannot be used.</summary>
public static class DataFile
{
    /// <summary>
    /// Parses the file at <paramref name="path"/>; when it is missing, unreadable or <paramref name="parse"/> refuses it
    /// (with an <see cref="InvalidDataException"/>), adds one line naming the file and the problem to
    /// <paramref name="problems"/> and parses the built-in copy instead.
    /// </summary>
    public static T LoadOrBuiltIn<T>(string path, string fileName, Func<string, string, T> parse, List<string> problems)
    {
        string? text = null;
        try
        {
            if (File.Exists(path)) text = Kerbside.Platform.App.BoundedFile.ReadAllText(path, Kerbside.Platform.App.BoundedFile.DataCap);
            else problems.Add($"{fileName}: not found next to the program; using the built-in copy.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{fileName}: cannot be read ({ex.Message}); using the built-in copy.");
        }
        if (text != null)
        {
            try
            {
                return parse(text, fileName);
            }
            catch (InvalidDataException ex)
            {
                // A parser's message may quote the bad text, line breaks and all; the log keeps one line per problem.
                problems.Add(System.Text.RegularExpressions.Regex.Replace(ex.Message, @"\s*[\r\n]+\s*", " ") + " Using the built-in copy.");
            }
        }
        return parse(CityLayout.BuiltIn(fileName), fileName + " (built-in)");
    }
}
