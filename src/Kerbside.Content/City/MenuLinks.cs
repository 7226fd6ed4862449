using System.Text.Json;
using Kerbside.Platform.App;

namespace Kerbside.Content.City;

/// <summary>The menu's web addresses, read from the content data.</summary>
public sealed record MenuLinks(string PrivacyPolicy, string DeveloperPage, string StorePage)
{
    public const string FileName = "links.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Data", FileName);

    /// <summary>Reads the three addresses; a missing file, entry or a non-web address fails naming the file and entry.</summary>
    public static MenuLinks Load(string path)
    {
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, BoundedFile.DataCap);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot be read ({ex.Message}).", ex);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Reads the addresses next to the program; on any problem (missing, unreadable, broken or a non-web link) adds
    /// one line naming the file, the entry and the problem to <paramref name="problems"/> and uses the built-in copy.
    /// </summary>
    public static MenuLinks LoadOrBuiltIn(string path, List<string> problems) => DataFile.LoadOrBuiltIn(path, FileName, Parse, problems);

    /// <summary>The links built into the program.</summary>
    public static MenuLinks BuiltIn() => Parse(CityLayout.BuiltIn(FileName), FileName + " (built-in)");

    public static MenuLinks Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{source}: not valid JSON ({ex.Message}).", ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{source}: expected an object with the entries privacyPolicy, developerPage and storePage.");
            string Address(string entry)
            {
                if (!doc.RootElement.TryGetProperty(entry, out var v))
                    throw new InvalidDataException($"{source}: entry '{entry}' is missing.");
                if (v.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException($"{source}: entry '{entry}' must be a text, not {v.ValueKind}.");
                var url = v.GetString()!;
                if (!AppServices.IsWebAddress(url))
                    throw new InvalidDataException($"{source}: entry '{entry}' is '{url}', which is not an http or https address.");
                return url;
            }
            return new MenuLinks(Address("privacyPolicy"), Address("developerPage"), Address("storePage"));
        }
    }
}
