/*
 * Turns the text of the levels file into a CityLayout, checking place names, street cells and
 * number ranges as it goes. ParseLevels is the way in: it needs a map that is already parsed,
 * since places and routes are looked up there. The readers below it share one Ctx, which carries
 * the file name, the map and the layout's error list. A reader reports what it refuses and returns
 * null or moves on, so one bad entry does not stop the rest from being read. A list that is too
 * long is different: it sets a flag on the Ctx, and ParseLevels then refuses the file after
 * reading the remaining lists.
 */
using System.Globalization;
using System.Text.Json;
using Kerbside.Game.Levels;
using Kerbside.Game.Missions;
using Kerbside.Game.Progress;

namespace Kerbside.Content.City;

/// <summary>levels.json: the arrows, intro cameras, traffic and the fifteen levels.</summary>
internal static class LevelFileParser
{
    // Speeds of traffic and the convoy, m/s: slower stands in the way, faster leaves the streets.
    private const float MinSpeed = 1, MaxSpeed = 20;

    /// <summary>Fills the layout's lists. False when the file cannot be used at all (not JSON, no level list).</summary>
    public static bool ParseLevels(string text, string file, CityMap map, CityLayout layout)
    {
        var errors = layout.Errors;
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are let through, so a hand-edited file may contain
            // both.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            // JsonException counts lines from zero, hence the + 1. Its message goes on after the
            // first sentence with its own line and byte position, so only the text before the
            // first full stop is kept.
            errors.Add($"{file}: not valid JSON at line {(ex.LineNumber ?? 0) + 1}: {ex.Message.Split('.')[0]}.");
            return false;
        }
        catch (ArgumentException)
        {
            // Text that is not even whole characters (a lone surrogate) cannot be read as UTF-8.
            errors.Add($"{file}: not valid JSON: the text holds broken characters.");
            return false;
        }
        // JsonElements are only valid while their document is open, and Items reads lazily, so all
        // reading happens inside this block. What goes into the layout is strings, numbers and
        // cells, which outlive the document.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // "levels" is the one required list; arrows, cameras and traffic may be absent without
            // a message.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{file}: needs an object with a \"levels\" list.");
                return false;
            }
            var ctx = new Ctx(file, map, errors);
            if (root.TryGetProperty("arrows", out var arrows)) ReadArrows(ctx, arrows, layout);
            if (root.TryGetProperty("introCameras", out var cams)) ReadCameras(ctx, cams, layout);
            if (root.TryGetProperty("traffic", out var traffic))
                foreach (var (t, i) in Items(ctx, traffic, "traffic"))
                    if (ReadTraffic(ctx, t, $"traffic[{i}]") is { } route) layout.Traffic.Add(route);
            foreach (var (l, i) in Items(ctx, levels, "levels"))
                if (ReadLevel(ctx, l, $"levels[{i}]") is { } level)
                {
                    // The first entry for a level wins. The repeated one has been read in full by
                    // now, so its own problems are reported as well.
                    if (layout.Levels.Any(x => x.Index == level.Index)) ctx.Error($"levels[{i}]", $"level {level.Index} is given twice");
                    else layout.Levels.Add(level);
                }
            // Tested only after the lists are read, so their other problems are reported too, and
            // before the check for missing levels, which would otherwise name every level when
            // "levels" itself is too long. The layout may already hold entries when this returns
            // false.
            if (ctx.TooLong) return false;
            // A missing level is reported but the result is still true. An entry whose "level"
            // number was refused shows up here as well.
            for (var n = 0; n < LevelCatalog.Count; n++)
                if (layout.Level(n) == null) errors.Add($"{file}: level {n} is missing.");
            // Puts the levels in index order whatever their order in the file. Indexes are unique
            // by now, so no two compare equal.
            layout.Levels.Sort((a, b) => a.Index.CompareTo(b.Index));
            return true;
        }
    }

    private sealed record Ctx(string File, CityMap Map, List<string> Errors)
    {
        /// <summary>
        /// Adds the closing full stop, so callers pass their text without one.
        /// </summary>
        public void Error(string entry, string what) => Errors.Add($"{File}: {entry}: {what}.");

        /// <summary>A list longer than any level needs: the file as a whole is not used.</summary>
        public bool TooLong { get; set; }
    }

    // Far beyond the shipped levels (5 traffic routes, 4 zones or signals a level, routes of 8 cells).
    private const int MaxItems = 64;

    /// <summary>
    /// Yields each element with its position in the file. Refused entries count too, so "levels[3]"
    /// is the fourth entry as written. As an iterator it runs its checks only once a caller
    /// enumerates it.
    /// </summary>
    private static IEnumerable<(JsonElement, int)> Items(Ctx ctx, JsonElement list, string name)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            ctx.Error(name, "must be a list");
            yield break;
        }
        // 64 entries pass and 65 do not. Nothing is yielded from a list that is too long, rather
        // than its first 64.
        if (list.GetArrayLength() > MaxItems)
        {
            ctx.Error(name, $"has {list.GetArrayLength()} entries; at most {MaxItems} are allowed");
            ctx.TooLong = true;
            yield break;
        }
        var i = 0;
        foreach (var e in list.EnumerateArray()) yield return (e, i++);
    }

    /// <summary>
    /// Null means absent or refused. With required false only absence is silent: a value of the
    /// wrong kind, JSON null included, is still reported. Empty text is returned as it is.
    /// </summary>
    private static string? Str(Ctx ctx, JsonElement o, string key, string entry, bool required = true)
    {
        if (o.ValueKind != JsonValueKind.Object)
        {
            if (required) ctx.Error(entry, "must be an object");
            return null;
        }
        if (!Has(o, key, out var v))
        {
            if (required) ctx.Error(entry, $"\"{key}\" is missing");
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            ctx.Error(entry, $"\"{key}\" must be text");
            return null;
        }
        return v.GetString();
    }

    /// <summary>
    /// Follows the same rule as Str: an optional number may be absent, but one that is present and
    /// wrong is reported.
    /// </summary>
    private static int? Int(Ctx ctx, JsonElement o, string key, string entry, bool required = true)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(key, out var v))
        {
            if (required) ctx.Error(entry, $"\"{key}\" is missing");
            return null;
        }
        // TryGetInt32 throws on a value that is not a number, so the kind is tested first. It
        // returns false for 2.5 and for numbers beyond the int range.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n))
        {
            ctx.Error(entry, $"\"{key}\" must be a whole number");
            return null;
        }
        return n;
    }

    /// <summary>
    /// Absence is silent here, so a caller that needs the value must report that itself, as
    /// ReadMarks does. Callers that write "?? 8" also get the default after a wrong value has been
    /// reported.
    /// </summary>
    private static float? Num(Ctx ctx, JsonElement o, string key, string entry)
    {
        if (!Has(o, key, out var v)) return null;
        // A number too large for a float, such as 1e60, can come back as infinity instead of
        // failing, so finiteness is tested separately.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            ctx.Error(entry, $"\"{key}\" must be a number");
            return null;
        }
        return f;
    }

    /// <summary>
    /// Only a literal true counts; a missing key or any other value reads as false, with no
    /// message.
    /// </summary>
    private static bool Flag(JsonElement o, string key) =>
        Has(o, key, out var v) && v.ValueKind == JsonValueKind.True;

    // Any entry may turn out not to be an object at all; asking one for a property would throw.
    private static bool Has(JsonElement o, string key, out JsonElement value)
    {
        value = default;
        return o.ValueKind == JsonValueKind.Object && o.TryGetProperty(key, out value);
    }

    /// <summary>
    /// A null name is refused silently because Str has already reported it. True therefore also
    /// means the name is not null, which the callers' "!" relies on.
    /// </summary>
    private static bool PlaceKnown(Ctx ctx, string? name, string entry)
    {
        if (name == null) return false;
        if (ctx.Map.Places.ContainsKey(name)) return true;
        ctx.Error(entry, $"unknown place '{name}' (not in {CityLayout.MapFile})");
        return false;
    }

    /// <summary>
    /// Reads the cells in order and refuses the whole route at the first bad one. With loop set,
    /// the leg from the last cell back to the first is checked too.
    /// </summary>
    private static List<Cell>? Route(Ctx ctx, JsonElement o, string entry, bool loop)
    {
        if (!Has(o, "route", out var r) || r.ValueKind != JsonValueKind.Array)
        {
            ctx.Error(entry, "\"route\" must be a list of cells \"column,row\"");
            return null;
        }
        if (r.GetArrayLength() > MaxItems)
        {
            ctx.Error(entry, $"the route has {r.GetArrayLength()} cells; at most {MaxItems} are allowed");
            ctx.TooLong = true;
            return null;
        }
        var cells = new List<Cell>();
        foreach (var e in r.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String || !Cell.TryParse(e.GetString(), out var c))
            {
                ctx.Error(entry, $"route entry {e} is not a cell \"column,row\"");
                return null;
            }
            if (!ctx.Map.IsStreet(c))
            {
                ctx.Error(entry, $"route cell {c} is not a street");
                return null;
            }
            cells.Add(c);
        }
        if (cells.Count < 2)
        {
            ctx.Error(entry, "a route needs at least two cells");
            return null;
        }
        // Four cells make four legs in a loop and three in an open route. In the loop, i = 3 pairs
        // with (3 + 1) % 4 = 0, the first cell; an open route stops before the index wraps.
        var n = loop ? cells.Count : cells.Count - 1;
        for (var i = 0; i < n; i++)
        {
            var a = cells[i];
            var b = cells[(i + 1) % cells.Count];
            if (!ctx.Map.StraightStreet(a, b))
            {
                ctx.Error(entry, $"route leg {a} to {b} does not run straight along a street");
                return null;
            }
        }
        return cells;
    }

    /// <summary>
    /// An arrow takes its place from "over" if given, otherwise from "at", which must come with
    /// "toward". A refused arrow is skipped and the others are kept.
    /// </summary>
    private static void ReadArrows(Ctx ctx, JsonElement list, CityLayout layout)
    {
        foreach (var (a, i) in Items(ctx, list, "arrows"))
        {
            var entry = $"arrows[{i}]";
            if (!Named<Arrow>(ctx, a, entry, "arrow", out var name)) continue;
            // From here messages name the arrow instead of its position in the list.
            entry = $"arrow {name}";
            var over = Str(ctx, a, "over", entry, required: false);
            var at = Str(ctx, a, "at", entry, required: false);
            var toward = Str(ctx, a, "toward", entry, required: false);
            var place = over ?? at;
            if (place == null)
            {
                ctx.Error(entry, "needs \"over\" (a place) or \"at\" with \"toward\"");
                continue;
            }
            if (at != null && toward == null)
            {
                ctx.Error(entry, "\"at\" needs \"toward\"");
                continue;
            }
            if (!PlaceKnown(ctx, place, entry)) continue;
            if (toward != null && !PlaceKnown(ctx, toward, entry)) continue;
            if (layout.Arrows.Any(x => x.Name == name))
            {
                ctx.Error(entry, "is given twice");
                continue;
            }
            // A null Toward marks an arrow that hovers over its place, so "toward" is dropped when
            // "over" is given, though its place name has been checked all the same.
            layout.Arrows.Add(new ArrowPlacement { Name = name, Place = place, Toward = over != null ? null : toward });
        }
        // Sorts by the enum's values, not by the spelling of the names.
        layout.Arrows.Sort((x, y) => x.Name.CompareTo(y.Name));
    }

    /// <summary>
    /// Works like ReadArrows, except that "over" is required; the first camera of a name is kept.
    /// </summary>
    private static void ReadCameras(Ctx ctx, JsonElement list, CityLayout layout)
    {
        foreach (var (c, i) in Items(ctx, list, "introCameras"))
        {
            var entry = $"introCameras[{i}]";
            if (!Named<IntroCamera>(ctx, c, entry, "intro camera", out var name)) continue;
            var over = Str(ctx, c, "over", entry);
            if (!PlaceKnown(ctx, over, entry)) continue;
            if (layout.IntroCameras.Any(x => x.Name == name))
            {
                ctx.Error(entry, $"intro camera {name} is given twice");
                continue;
            }
            layout.IntroCameras.Add(new CameraPlacement { Name = name, Place = over! });
        }
        layout.IntroCameras.Sort((x, y) => x.Name.CompareTo(y.Name));
    }

    /// <summary>Reads "name" as one of the game's names of that kind; numbers are not names.</summary>
    private static bool Named<T>(Ctx ctx, JsonElement o, string entry, string kind, out T name) where T : struct, Enum
    {
        name = default;
        var text = Str(ctx, o, "name", entry);
        if (text == null) return false;
        // Enum.TryParse also accepts numbers, so "2" would pass as the member with that value; the
        // tests on the first character refuse it. TryParse must come first: it fails on empty
        // text, so text[0] is not reached then.
        if (Enum.TryParse(text, ignoreCase: false, out name) && Enum.IsDefined(name) && !char.IsAsciiDigit(text[0]) && text[0] != '-')
            return true;
        ctx.Error(entry, $"'{text}' is not an {kind} name");
        return false;
    }

    /// <summary>
    /// Only "tag" and "route" are required; kind, speed and count fall back to car, 8 m/s and 1. A
    /// value outside its range refuses the route instead of being clamped.
    /// </summary>
    private static TrafficRoute? ReadTraffic(Ctx ctx, JsonElement t, string entry)
    {
        var tag = Str(ctx, t, "tag", entry);
        if (tag == null) return null;
        if (tag != "Car2" && tag != "Traffic")
        {
            ctx.Error(entry, $"tag '{tag}' is not \"Car2\" or \"Traffic\"");
            return null;
        }
        var kind = Str(ctx, t, "kind", entry, required: false) ?? "car";
        if (kind != "car" && kind != "van")
        {
            ctx.Error(entry, $"kind '{kind}' is not \"car\" or \"van\"");
            return null;
        }
        var speed = Num(ctx, t, "speed", entry) ?? 8;
        if (speed is < MinSpeed or > MaxSpeed)
        {
            ctx.Error(entry, $"speed {speed.ToString(CultureInfo.InvariantCulture)} is outside {MinSpeed} to {MaxSpeed} m/s");
            return null;
        }
        var count = Int(ctx, t, "count", entry, required: false) ?? 1;
        if (count is < 1 or > 6)
        {
            ctx.Error(entry, $"count {count} is outside 1 to 6");
            return null;
        }
        var route = Route(ctx, t, entry, loop: true);
        if (route == null) return null;
        return new TrafficRoute { Tag = tag, Kind = kind, Speed = speed, Count = count, Route = route };
    }

    /// <summary>
    /// Null only when the level number is unusable. A bad part is reported and left out, and the
    /// level keeps the rest.
    /// </summary>
    private static LevelLayout? ReadLevel(Ctx ctx, JsonElement l, string entry)
    {
        var index = Int(ctx, l, "level", entry);
        if (index == null) return null;
        if (index is < 0 or >= LevelCatalog.Count)
        {
            ctx.Error(entry, $"level {index} is outside 0 to {LevelCatalog.Count - 1}");
            return null;
        }
        entry = $"level {index}";
        var level = new LevelLayout { Index = index.Value };
        if (Has(l, "zones", out var zones))
            foreach (var (z, i) in Items(ctx, zones, entry + " zones"))
                if (ReadZone(ctx, z, $"{entry} zone {i}") is { } zone) level.Zones.Add(zone);
        if (Has(l, "coins", out var coins))
        {
            var e = entry + " coins";
            var count = Int(ctx, coins, "count", e);
            var route = Route(ctx, coins, e, loop: false);
            // Count and route are both read before this test, so both can be reported. A null
            // count matches neither bound and falls to the next branch, which skips it without a
            // second message.
            if (count is < 1 or > 200) ctx.Error(e, $"count {count} is outside 1 to 200");
            else if (count != null && route != null) level.Coins = new CoinTrail { Count = count.Value, Route = route };
        }
        if (Has(l, "convoy", out var convoy))
        {
            var e = entry + " convoy";
            var route = Route(ctx, convoy, e, loop: true);
            var finish = Str(ctx, convoy, "finish", e);
            var speed = Num(ctx, convoy, "speed", e) ?? 6;
            // The finish place is looked up only when the speed and route are good, so an unknown
            // one may go unreported until those are mended.
            if (speed is < MinSpeed or > MaxSpeed)
                ctx.Error(e, $"speed {speed.ToString(CultureInfo.InvariantCulture)} is outside {MinSpeed} to {MaxSpeed} m/s");
            else if (route != null && PlaceKnown(ctx, finish, e))
                level.Convoy = new ConvoyRoute { Route = route, Finish = finish!, Speed = speed };
        }
        if (Has(l, "signals", out var signals))
            foreach (var (s, i) in Items(ctx, signals, entry + " signals"))
            {
                // Signals are judged one by one: a bad cell is dropped and its neighbours stay.
                if (s.ValueKind != JsonValueKind.String || !Cell.TryParse(s.GetString(), out var c))
                    ctx.Error($"{entry} signals[{i}]", $"{s} is not a cell \"column,row\"");
                else if (!ctx.Map.IsCrossing(c))
                    ctx.Error($"{entry} signals[{i}]", $"cell {c} is not a street crossing");
                else level.Signals.Add(c);
            }
        if (Has(l, "marks", out var marks)) level.Marks = ReadMarks(ctx, marks, entry + " marks");
        var police = Str(ctx, l, "police", entry, required: false);
        if (police != null && PlaceKnown(ctx, police, entry)) level.Police = police;
        var time = Str(ctx, l, "time", entry, required: false);
        if (time != null)
        {
            // An unknown time is reported and the level keeps its default, noon.
            if (DayTimes.TryParse(time, out var when)) level.Time = when;
            else ctx.Error(entry, $"time \"{time}\" is not one of {string.Join(", ", DayTimes.Names)}");
        }
        return level;
    }

    /// <summary>The times and comforts for silver and gold; bad marks are reported and the catalogue's own are kept.</summary>
    private static LevelMarks? ReadMarks(Ctx ctx, JsonElement m, string entry)
    {
        if (m.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(entry, "must be an object");
            return null;
        }
        // Num says nothing about a missing key, but both times are required, so absence is
        // reported here.
        float? Seconds(string key)
        {
            if (Has(m, key, out _)) return Num(ctx, m, key, entry);
            ctx.Error(entry, $"\"{key}\" is missing");
            return null;
        }

        var silver = Seconds("silverSeconds");
        var gold = Seconds("goldSeconds");
        var silverComfort = Int(ctx, m, "silverComfort", entry);
        var goldComfort = Int(ctx, m, "goldComfort", entry);
        // All four values are read before this test, so one pass reports every one that is missing
        // or wrong. Marks are taken whole or not at all.
        if (silver == null || gold == null || silverComfort == null || goldComfort == null) return null;
        // Gold asks for a damage-free run unless the file says false outright; a missing key or
        // another value counts as true, the reverse of Flag.
        var marks = new LevelMarks(silver.Value, gold.Value, silverComfort.Value, goldComfort.Value, !Has(m, "goldDamageFree", out var free) || free.ValueKind != JsonValueKind.False);
        if (marks.Problem() is { } problem)
        {
            ctx.Error(entry, problem);
            return null;
        }
        return marks;
    }

    /// <summary>
    /// Unlike a level, a zone is refused whole when one of its checks here fails. An optional value
    /// of the wrong kind is only reported, and its default is used.
    /// </summary>
    private static ZoneLayout? ReadZone(Ctx ctx, JsonElement z, string entry)
    {
        var tag = Str(ctx, z, "tag", entry);
        var place = Str(ctx, z, "place", entry);
        if (tag == null || place == null) return null;
        if (ZoneKinds.Of(tag) == null)
        {
            ctx.Error(entry, $"tag '{tag}' is not a zone tag");
            return null;
        }
        if (!PlaceKnown(ctx, place, entry)) return null;
        var zone = new ZoneLayout
        {
            Tag = tag,
            Place = place,
            Passengers = Str(ctx, z, "passengers", entry, required: false) ?? "",
            Drops = Int(ctx, z, "drops", entry, required: false) ?? 0,
            StartsInactive = Flag(z, "startsInactive"),
            BrokenBus = Flag(z, "brokenBus"),
            Crashed = Flag(z, "crashed"),
        };
        // The match is case-sensitive, so "x" is refused. An empty list of passengers passes this
        // check and the next.
        foreach (var ch in zone.Passengers)
            if ("XYZA".IndexOf(ch) < 0)
            {
                ctx.Error(entry, $"passenger '{ch}' is not one of X, Y, Z, A");
                return null;
            }
        // "XYX" has two distinct letters but a length of three, so it is refused.
        if (zone.Passengers.Distinct().Count() != zone.Passengers.Length)
        {
            ctx.Error(entry, $"passengers \"{zone.Passengers}\" name one tag twice");
            return null;
        }
        // Together with the range below, a Finish zone takes 2 to 8 drops and other zones 0 to 8.
        // Missing drops read as 0, so a Finish zone has to give them.
        if (tag == "Finish" && zone.Drops < 2)
        {
            ctx.Error(entry, $"a terminal needs at least 2 drop passengers, not {zone.Drops}");
            return null;
        }
        if (zone.Drops is < 0 or > 8)
        {
            ctx.Error(entry, $"drops {zone.Drops} is outside 0 to 8");
            return null;
        }
        return zone;
    }
}
