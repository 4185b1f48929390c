/*
 * Turns the text of a level file into a LevelFile in two passes. Load reads the file and maps file
 * system failures to LevelFormatException; Parse hands the text to a fresh Parser. The first pass
 * sorts lines by current section, checking header, tuning and legend entries at once but storing
 * map rows and object lines. Build then makes the map, joins it to the legend, places the objects
 * and checks the rules that span lines. Problems gather in one list, Fault abandons just the
 * current step, and a level is returned when that list stays empty.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Roomfire.Game.Content.Levels.Kinds;
using Roomfire.Platform.Core;

namespace Roomfire.Game.Content.Levels;

/// <summary>
/// Reads level files (format in docs/level-format.md). A file with faults throws <see cref="LevelFormatException"/>
/// listing every fault found: reading goes on past a bad line, so one run shows them all.
/// </summary>
public static partial class LevelLoader
{
    /// <summary>Guards against a runaway file: far beyond any level we make.</summary>
    public const int MaxMapSide = 1000;

    /// <summary>
    /// Tiles of a map (a 400 x 400 square; ours have under 8,000): each wall is a body and sprites, and a map of
    /// a million of them took 18 s and 1.8 GB to start.
    /// </summary>
    public const int MaxMapTiles = 160_000;

    /// <summary>Problems listed per file; past this, one line says how many more there were.</summary>
    public const int MaxProblems = 50;

    /// <summary>
    /// Objects a level may hold, map markers and [objects] lines together: ours hold under a hundred. Past it
    /// the load and the first frames would grow with no use to anyone.
    /// </summary>
    public const int MaxObjects = 500;

    /// <summary>Objects of one kind on one tile: stacked bodies and lights cost far more than their number.</summary>
    public const int MaxOfKindPerTile = 4;

    /// <summary>
    /// Places enemies can appear at (enemy spawn points and ambush spots): ours have under forty. Each is a
    /// whole character with its own sight and body, the costliest thing a level holds.
    /// </summary>
    public const int MaxEnemyPlaces = 64;

    /// <summary>Our levels are a few kilobytes; a file past this is not read to its end.</summary>
    public const long MaxFileBytes = 1 << 20;

    public static LevelFile Load(string path)
    {
        // A trailing separator would make GetFileName return an empty string, so it is trimmed
        // first. A root such as "/" still gives an empty name, and then the path itself stands in.
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        if (name.Length == 0) name = path;
        string full = Quote.Path(Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)));
        if (Directory.Exists(path)) throw new LevelFormatException(name, 0, $"is a folder, not a level file ({full})");
        string text;
        // The two not-found types derive from IOException, so their handlers must come before the
        // general one to give the shorter message.
        try { text = AppFiles.ReadAllText(path, MaxFileBytes); }
        catch (FileNotFoundException e) { throw new LevelFormatException(name, 0, $"file not found ({full})", e); }
        catch (DirectoryNotFoundException e) { throw new LevelFormatException(name, 0, $"file not found ({full})", e); }
        catch (FileTooLargeException e) { throw new LevelFormatException(name, 0, $"larger than {AppFiles.FormatSize(MaxFileBytes)}, more than any level needs ({full})", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new LevelFormatException(name, 0, $"cannot read the file ({full}): {Quote.Safe(e.Message)}", e); }
        return Parse(text, name);
    }

    /// <summary>
    /// Each call gets its own Parser, because the collections in it are filled during a run and not
    /// cleared.
    /// </summary>
    public static LevelFile Parse(string text, string fileName) => new Parser(fileName).Run(text);

    /// <summary>
    /// Expects text already trimmed and free of comments. Names with digits, blanks or hyphens do
    /// not match, which also means that a map row like [1] stays a row.
    /// </summary>
    [GeneratedRegex(@"^\[([A-Za-z_]+)\]$")]
    private static partial Regex SectionHeader();
    [GeneratedRegex(@"^[a-z0-9_]+$")]
    private static partial Regex CodePattern();

    /// <summary>Unwinds the reading of one line or one check; the problem is already recorded.</summary>
    private sealed class Fault : Exception { }

    /// <summary>
    /// Holds the state of one run. Line fills the fields and Build reads them, so Run must see
    /// every line before it calls Build.
    /// </summary>
    private sealed class Parser
    {
        private readonly string file;
        /// <summary>
        /// Any entry here means that Run throws, so checks may go on with partial data after
        /// reporting.
        /// </summary>
        private readonly List<LevelProblem> problems = new();
        // Legend characters whose line was refused: their map tiles are not reported again.
        private readonly HashSet<char> brokenLegend = new();
        // Ids and kinds of object lines that were refused: references to them are not reported again.
        private readonly HashSet<string> brokenIds = new();
        /// <summary>
        /// Level-wide rules of a kind listed here are skipped in CheckObjects, since a refused line
        /// makes the list of that kind incomplete.
        /// </summary>
        private readonly HashSet<string> brokenKinds = new();
        /// <summary>
        /// Holds refused and unknown keys too, unlike header, which holds accepted values. Build
        /// uses it to tell a missing line from a bad one.
        /// </summary>
        private readonly HashSet<string> writtenHeader = new();
        /// <summary>
        /// Empty before the first section header, "?" after an unknown or repeated section,
        /// otherwise the name of the current section.
        /// </summary>
        private string section = "";
        private readonly HashSet<string> seenSections = new();
        private readonly Dictionary<string, (string, int)> header = new();
        /// <summary>
        /// Every tuning section gets its dictionary up front, so the code below can index by
        /// section name even when the file leaves that section out.
        /// </summary>
        private readonly Dictionary<string, Dictionary<string, (string, int)>> tuning = LevelSchema.Tuning.Keys.ToDictionary(k => k, _ => new Dictionary<string, (string, int)>());
        /// <summary>
        /// Rows keep their line numbers because blank rows are cut from both ends later, after
        /// which row index and file line no longer match.
        /// </summary>
        private readonly List<(int line, string row)> mapRows = new();
        /// <summary>
        /// Line of the [map] header, used for faults that belong to no single row or object; it
        /// stays 0 without such a header.
        /// </summary>
        private int mapLine;
        private readonly Dictionary<char, LegendEntry> legend = new();
        /// <summary>
        /// Object lines wait here until Build has a map, as turning a position into tile and world
        /// coordinates needs the map's size.
        /// </summary>
        private readonly List<(int line, string text)> objectLines = new();

        public Parser(string file) { this.file = file; }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write 'throw Fail(...)' and can
        /// use it after '??'. The problem is recorded first, which is why a catcher may drop the
        /// Fault.
        /// </summary>
        private Fault Fail(int line, string reason)
        {
            Report(line, reason);
            return new Fault();
        }

        private void Report(int line, string reason) => problems.Add(new LevelProblem(file, line, reason));

        /// <summary>Runs one step; a fault in it is recorded and reading goes on.</summary>
        private static void Step(Action a)
        {
            // Just Fault is swallowed; any other exception is a programming error and goes through
            // to the caller.
            try { a(); }
            catch (Fault) { }
        }

        /// <summary>
        /// Reads all lines, then builds. The result is non-null at the return because every Fault
        /// thrown in Build comes with a recorded problem, and those throw first.
        /// </summary>
        public LevelFile Run(string text)
        {
            // The pair must be replaced before the lone '\r'. In the other order "a\r\nb" would
            // become three lines instead of two, and reported line numbers would be wrong.
            var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                int n = i + 1;
                Step(() => Line(n, lines[n - 1]));
            }
            LevelFile? level = null;
            Step(() => level = Build());
            if (problems.Count > 0) throw new LevelFormatException(Listed());
            return level!;
        }

        private IReadOnlyList<LevelProblem> Listed()
        {
            var sorted = problems.OrderBy(p => p.Line).ToList();
            if (sorted.Count <= MaxProblems) return sorted;
            var kept = sorted.Take(MaxProblems).ToList();
            kept.Add(new LevelProblem(file, 0, $"{sorted.Count - MaxProblems} more problems not listed"));
            return kept;
        }

        /// <summary>
        /// The order of the tests matters: map rows and legend entries may contain '#' as a plain
        /// character, so both are tried on the raw line before comments are cut.
        /// </summary>
        private void Line(int n, string raw)
        {
            if (section == "map")
            {
                // The stripped copy serves just to spot a header, so '[objects] # note' ends the
                // map. The row itself is stored raw, and its leading blanks stay because they are
                // columns.
                string h = StripComment(raw).Trim();
                if (!SectionHeader().IsMatch(h)) { mapRows.Add((n, raw.TrimEnd())); return; }
            }
            if (section == "legend" && TryLegend(n, raw)) return;

            string s = StripComment(raw).Trim();
            if (s.Length == 0) return;
            if (s.StartsWith('['))
            {
                var m = SectionHeader().Match(s);
                if (!m.Success) throw Fail(n, $"bad section header {Quote.Single(s)} (use [name])");
                string name = m.Groups[1].Value;
                // The section becomes "?" before the fault is thrown. Otherwise the lines below
                // would be read as part of the previous section and cause a string of false
                // faults.
                if (!LevelSchema.Sections.Contains(name)) { section = "?"; throw Fail(n, $"unknown section [{Quote.Safe(name)}] (known: {string.Join(", ", LevelSchema.Sections.Select(x => "[" + x + "]"))})"); }
                // The first section of that name keeps its content; the lines of the second are
                // skipped.
                if (!seenSections.Add(name)) { section = "?"; throw Fail(n, $"section [{Quote.Safe(name)}] appears twice"); }
                section = name;
                if (name == "map") mapLine = n;
                return;
            }
            // Map lines have returned above, and legend lines get here when TryLegend did not take
            // them. The default case indexes LevelSchema.Tuning by section, so a new section that
            // is not tuning needs a case of its own.
            switch (section)
            {
                case "": HeaderLine(n, s); break;
                case "?": break; // lines of a refused section: its header was reported
                case "objects": objectLines.Add((n, s)); break;
                case "legend": throw Fail(n, $"bad legend line {Quote.Single(s)} (use 'C = kind [+ marker]')");
                default: TuningLine(n, s); break;
            }
        }

        /// <summary>
        /// Cuts at the first colon, so 'title: A: B' gives the value "A: B". Null means no colon or
        /// nothing before it; a key with nothing after the colon gives an empty value, which the
        /// callers refuse.
        /// </summary>
        private static (string key, string value)? SplitKey(string s)
        {
            int c = s.IndexOf(':');
            if (c <= 0) return null;
            return (s[..c].Trim(), Unquote(s[(c + 1)..].Trim()));
        }

        /// <summary>
        /// Stores a value once it has passed the checks for its key, so Build can use the header
        /// without testing it again.
        /// </summary>
        private void HeaderLine(int n, string s)
        {
            var kv = SplitKey(s) ?? throw Fail(n, $"expected 'key: value', got {Quote.Single(s)}");
            // Written, even if refused below: its fault is reported once, not again as a missing line.
            writtenHeader.Add(kv.key);
            if (kv.key is not ("code" or "title" or "unlocked" or "backdrop")) throw Fail(n, $"unknown key {Quote.Single(kv.key)} before the first section (known: code, title, unlocked, backdrop)");
            // Compares with accepted values, so a second 'code:' line after a refused one is not
            // called a duplicate.
            if (header.ContainsKey(kv.key)) throw Fail(n, $"duplicate key {Quote.Single(kv.key)}");
            // Quotes are already removed here, so 'title: ""' counts as missing too.
            if (kv.value.Length == 0) throw Fail(n, $"missing value for {Quote.Single(kv.key)}");
            if (kv.key == "code" && !CodePattern().IsMatch(kv.value)) throw Fail(n, $"bad code {Quote.Single(kv.value)} (lower-case letters, digits and _ only)");
            if (kv.key == "unlocked" && !LevelValues.TryBool(kv.value, out _)) throw Fail(n, $"bad bool {Quote.Single(kv.value)} for unlocked (use true or false)");
            if (kv.key == "backdrop" && !Content.Backdrop.Themes.ContainsKey(kv.value)) throw Fail(n, $"unknown backdrop {Quote.Single(kv.value)} (known: {string.Join(", ", Content.Backdrop.Names)})");
            header[kv.key] = (kv.value, n);
        }

        private void TuningLine(int n, string s)
        {
            var kv = SplitKey(s) ?? throw Fail(n, $"expected 'key: value' in [{section}], got {Quote.Single(s)}");
            var rules = LevelSchema.Tuning[section].Keys;
            // Key names must match exactly, including case.
            var rule = rules.FirstOrDefault(k => k.Name == kv.key)
                ?? throw Fail(n, $"unknown key {Quote.Single(kv.key)} in [{section}] (known: {string.Join(", ", rules.Select(k => k.Name))})");
            var values = tuning[section];
            if (values.ContainsKey(kv.key)) throw Fail(n, $"duplicate key {Quote.Single(kv.key)} in [{section}]");
            if (kv.value.Length == 0) throw Fail(n, $"missing value for {Quote.Single(kv.key)}");
            // Check returns null for a good value and the reason otherwise. CrossChecks relies on
            // this when it calls int.Parse on the health values.
            if (rule.Check(kv.value) is { } err) throw Fail(n, err);
            values[kv.key] = (kv.value, n);
        }

        // A legend entry is 'C = ...' with any single character C, '#' included; so it is tried before comments.
        private bool TryLegend(int n, string raw)
        {
            // Returns true once the line has the shape 'C = ...', even if its content is refused,
            // so that Line does not report it again. '# = wall' is an entry for '#', '# note' is
            // left to be cut as a comment, and 'ab = wall' ends as a bad legend line.
            string t = raw.Trim();
            if (t.Length < 2) return false;
            string rest = t[1..].TrimStart();
            if (!rest.StartsWith('=')) return false;
            char c = t[0];
            // When a second definition of a character is refused, the first stays in force. The
            // character is then not marked broken, and its map tiles are still checked.
            try { Legend(n, c, rest); }
            catch (Fault) { if (!legend.ContainsKey(c)) brokenLegend.Add(c); }
            return true;
        }

        /// <summary>
        /// Reads 'kind [props] [+ object [variant] [props]]'. The entry is stored at the very end,
        /// so a fault anywhere leaves the character undefined.
        /// </summary>
        private void Legend(int n, char c, string rest)
        {
            string def = StripComment(rest[1..]).Trim();
            if (legend.ContainsKey(c)) throw Fail(n, $"map character {Quote.Single(c)} is defined twice in [legend]");
            if (def.Length == 0) throw Fail(n, $"missing tile kind for {Quote.Single(c)}");

            string tilePart = def, markerPart = "";
            // The first '+' divides tile from marker: 'floor + player' gives "floor" and "player".
            // A line with '+' but no tile kind is refused below, as its tile part has no tokens.
            int plus = def.IndexOf('+');
            if (plus >= 0) { tilePart = def[..plus].Trim(); markerPart = def[(plus + 1)..].Trim(); }
            var tokens = Tokens(tilePart);
            if (tokens.Length == 0) throw Fail(n, $"missing tile kind for {Quote.Single(c)}");
            // TryParse ignores case and also takes numbers, so "Floor" and "1" would pass. The
            // test for a lower-case first letter refuses both.
            if (!Enum.TryParse<MapTileKind>(tokens[0], true, out var kind) || !char.IsLower(tokens[0][0]))
                throw Fail(n, $"unknown tile kind {Quote.Single(tokens[0])} (known: void, floor, wall)");
            var tileSpecs = LevelSchema.TileProps[kind];
            var tileProps = Props(n, tokens.Skip(1), tileSpecs, $"tile kind '{tokens[0]}'");

            string? markerType = null, variant = null;
            var markerProps = new Dictionary<string, (string, int)>();
            if (plus >= 0)
            {
                // The first token is the object type; 'at' below counts the tokens used before the
                // properties start, 1 or 2.
                var mt = Tokens(markerPart);
                if (mt.Length == 0) throw Fail(n, $"missing object type after '+' for {Quote.Single(c)}");
                var objKind = ObjectType(n, mt[0]);
                int at = 1;
                markerType = objKind.Name;
                if (objKind.Word == WordUse.Variant)
                {
                    if (mt.Length < 2 || mt[1].Contains('=')) throw Fail(n, $"{objKind.Name} needs its kind: one of {string.Join(", ", objKind.Variants)}");
                    variant = CheckVariant(n, objKind, mt[1]); at = 2;
                }
                else if (objKind.Word == WordUse.RequiredId || (mt.Length > 1 && !mt[1].Contains('=')))
                    throw Fail(n, $"a map character cannot give {objKind.Name} an id (it stands on every {Quote.Single(c)} tile); place it under [objects]");
                // This covers markers once per legend line; CheckObjects skips objects from the
                // map and tests the floor for [objects] lines.
                if (objKind.OnFloor && kind != MapTileKind.Floor) throw Fail(n, $"{objKind.Name} must stand on floor: write {Quote.Single(c + " = floor + " + objKind.Name)}");
                markerProps = Props(n, mt.Skip(at), objKind.Keys, objKind.Name);
                Required(n, objKind, markerProps);
            }
            legend[c] = new LegendEntry(c, kind, new KeyValues(tileSpecs, tileProps), markerType, variant, markerProps, n);
        }

        private ObjectKind ObjectType(int n, string type) => ObjectKinds.Find(type)
            ?? throw Fail(n, $"unknown object type {Quote.Single(type)} (known: {string.Join(", ", ObjectKinds.All.Select(o => o.Name))})");

        private string CheckVariant(int n, ObjectKind objKind, string word) =>
            objKind.Variants.Contains(word) ? word : throw Fail(n, $"unknown {objKind.Name} kind {Quote.Single(word)} (one of: {string.Join(", ", objKind.Variants)})");

        /// <summary>
        /// Gathers all missing keys into one message, for example "needs a=... and b=...", so one
        /// run is enough to fill them in.
        /// </summary>
        private void Required(int n, ObjectKind objKind, Dictionary<string, (string, int)> props)
        {
            var missing = objKind.Keys.Where(k => k.Required && !props.ContainsKey(k.Name)).Select(k => k.Name + "=...").ToList();
            if (missing.Count > 0) throw Fail(n, $"{objKind.Name} needs {string.Join(" and ", missing)}");
        }

        /// <summary>
        /// Shared by tiles, markers and object lines. Each value is stored with the line number,
        /// and the owner is used just for messages.
        /// </summary>
        private Dictionary<string, (string, int)> Props(int n, IEnumerable<string> tokens, IReadOnlyList<KeyRule> rules, string owner)
        {
            var d = new Dictionary<string, (string, int)>();
            foreach (var tok in tokens)
            {
                // Splits at the first '=', so 'a=b=c' has the value "b=c". The test below refuses
                // a token without '=', one that starts with it and one that ends with it.
                int eq = tok.IndexOf('=');
                if (eq <= 0 || eq == tok.Length - 1) throw Fail(n, $"expected key=value, got {Quote.Single(tok)}");
                string key = tok[..eq], value = tok[(eq + 1)..];
                var rule = rules.FirstOrDefault(s => s.Name == key)
                    ?? throw Fail(n, rules.Count == 0 ? $"{owner} takes no properties, got {Quote.Single(key)}" : $"unknown property {Quote.Single(key)} of {owner} (known: {string.Join(", ", rules.Select(s => s.Name))})");
                if (d.ContainsKey(key)) throw Fail(n, $"duplicate property {Quote.Single(key)}");
                if (rule.Check(value) is { } err) throw Fail(n, err);
                d[key] = (value, n);
            }
            return d;
        }

        /// <summary>
        /// The order is fixed: the map needs its rows, tile kinds need the legend, object lines
        /// need the map, and CheckObjects needs all objects, refused ones left out.
        /// </summary>
        private LevelFile Build()
        {
            // These are reported rather than thrown, so the remaining checks still run. The other
            // two header keys are optional.
            if (!writtenHeader.Contains("code")) Report(0, "missing 'code:' line");
            if (!writtenHeader.Contains("title")) Report(0, "missing 'title:' line");
            Step(CrossChecks);
            // A map that cannot be built ends Build here, because everything below needs one;
            // problems reported so far are kept.
            var map = BuildMap();

            // Map characters are checked once the legend is known: it may come after the map.
            for (int r = 0; r < map.Height; r++)
                for (int q = 0; q < map.Width; q++)
                {
                    // A space is empty map and needs no entry. Other unknown characters are
                    // reported once per tile, on the line of their row.
                    char c = map[q, r];
                    if (c != ' ' && !legend.ContainsKey(c) && !brokenLegend.Contains(c)) Report(map.RowLines[r], $"map character {Quote.Single(c)} (column {q + 1}) is not in [legend]");
                }
            // The map was built from characters alone, so it must get its legend before the checks
            // below ask it for tile kinds and entries.
            map.Legend = legend;
            CheckClosed(map);

            // A marker object carries the line of its legend entry, not of its map row, so all
            // tiles with one character share a line number. Find succeeds because Legend stored
            // the name of a kind it had found.
            var markers = new List<LevelObject>();
            for (int r = 0; r < map.Height; r++)
                for (int q = 0; q < map.Width; q++)
                    if (map.EntryAt(q, r) is { MarkerType: { } type } e)
                        markers.Add(new LevelObject(ObjectKinds.Find(type)!, null, e.MarkerVariant, new Vector2(q, r), map.TileToWorld(q, r), true, e.Line, e.MarkerProps));

            var objects = new List<LevelObject>();
            foreach (var (line, text) in objectLines)
            {
                // A refused line adds no object, but its kind and id are noted so that
                // CheckObjects stays quiet about what follows from it.
                try { objects.Add(ObjectLine(line, text, map)); }
                catch (Fault) { Broken(text); }
            }
            CheckObjects(markers.Concat(objects).ToList(), map);
            // Past this point header holds both code and title: a missing or refused one has left
            // a problem, and the lookups below would throw without this stop.
            if (problems.Count > 0) throw new Fault();

            // A level without an 'unlocked:' line is locked, and one without 'backdrop:' gets the
            // default theme.
            return new LevelFile
            {
                FileName = file,
                Code = header["code"].Item1,
                CodeLine = header["code"].Item2,
                Title = header["title"].Item1,
                Unlocked = header.TryGetValue("unlocked", out var u) && LevelValues.TryBool(u.Item1, out bool ub) && ub,
                Backdrop = header.TryGetValue("backdrop", out var bd) ? bd.Item1 : Content.Backdrop.Default,
                Tuning = LevelSchema.Tuning.Keys.ToDictionary(k => k, k => new TuningSection(k, tuning[k])),
                Map = map,
                Legend = legend,
                Objects = objects,
                Markers = markers,
            };
        }

        // A refused object line still names its kind and id: rules about them are not reported a second time.
        private void Broken(string text)
        {
            // Blank lines are not stored as object lines, so there is at least one token. An
            // unknown kind is added as well, which has no effect since no rule asks for it.
            var t = Tokens(text);
            brokenKinds.Add(t[0]);
            if (t.Length > 1 && t[1] is not ("at" or "world") && LevelValues.IsId(t[1])) brokenIds.Add(t[1]);
        }

        private LevelMap BuildMap()
        {
            if (!seenSections.Contains(LevelSchema.MapSection)) throw Fail(0, "missing [map] section");
            // Rows were trimmed at the end, so a blank one has length 0. Blank rows before and
            // after the map are dropped, which makes the first written row row 0; those in between
            // stay as void rows.
            int first = mapRows.FindIndex(r => r.row.Length > 0), last = mapRows.FindLastIndex(r => r.row.Length > 0);
            if (first < 0) throw Fail(mapLine, "the map has no rows");
            var rows = mapRows.GetRange(first, last - first + 1);
            // Index 1000 is the 1001st row, the first one too many.
            if (rows.Count > MaxMapSide) throw Fail(rows[MaxMapSide].line, $"the map is taller than {MaxMapSide} rows");
            bool bad = false;
            // Reports every bad row before giving up, instead of stopping at the first.
            foreach (var (line, row) in rows)
            {
                int tab = row.IndexOf('\t');
                if (tab >= 0) { Report(line, $"tab in the map (column {tab + 1}); use spaces for empty tiles"); bad = true; }
                if (row.Length > MaxMapSide) { Report(line, $"map row is wider than {MaxMapSide} tiles"); bad = true; }
            }
            // The faults are already recorded, so a bare Fault is enough to leave.
            if (bad) throw new Fault();
            // Rows shorter than the widest are padded with empty space (void), so trailing blanks never matter.
            int width = rows.Max(r => r.row.Length);
            // The limit on sides alone would let through 1000 x 1000 tiles. A 400 x 400 map has
            // exactly 160000 and passes; 401 x 400 has 160400 and is refused.
            if ((long)width * rows.Count > MaxMapTiles)
                throw Fail(mapLine, $"the map is {width} x {rows.Count} tiles, more than the {MaxMapTiles} a level may have");
            // Both arrays have one entry per row in the same order, so RowLines[r] is the file
            // line of map row r.
            return new LevelMap(rows.Select(r => r.row.PadRight(width)).ToArray(), rows.Select(r => r.line).ToArray());
        }

        /// <summary>Floor must be walled in: a floor tile beside void or beside the map's edge is an open map.</summary>
        private void CheckClosed(LevelMap map)
        {
            for (int r = 0; r < map.Height; r++)
                for (int q = 0; q < map.Width; q++)
                {
                    if (map.KindAt(q, r) != MapTileKind.Floor) continue;
                    // Looks at four sides, not diagonals, so void touching a floor tile at a
                    // corner is allowed.
                    foreach (var (dq, dr, side) in Sides)
                    {
                        // Void counts as an opening if it is a space or a defined character. A
                        // tile whose character is unknown or refused already has its own problem
                        // and is passed over.
                        int nq = q + dq, nr = r + dr;
                        if (!map.Contains(nq, nr))
                            Report(map.RowLines[r], $"the map is open: floor at {q},{r} (column {q + 1}) lies on the map's edge; wall it in");
                        else if (map.KindAt(nq, nr) == MapTileKind.Void && !brokenLegend.Contains(map[nq, nr]) && (map[nq, nr] == ' ' || legend.ContainsKey(map[nq, nr])))
                            Report(map.RowLines[r], $"the map is open: floor at {q},{r} (column {q + 1}) has void {side}; wall it in");
                        else continue;
                        // Reached after a report, so a floor tile gives at most one problem
                        // however many sides are open.
                        break;
                    }
                }
        }

        private static readonly (int dq, int dr, string side)[] Sides = [(-1, 0, "to its left"), (1, 0, "to its right"), (0, -1, "above it"), (0, 1, "below it")];

        private void CrossChecks()
        {
            // Compares values that are both written in the file; a minimum without its maximum is
            // not held against the default. Equal values pass, and the fault goes on the maximum's
            // line.
            var ai = tuning[LevelSchema.EnemyAISection];
            foreach (var (lo, hi) in new[] { ("patrolDistMin", "patrolDistMax"), ("patrolWaitMin", "patrolWaitMax") })
                if (ai.TryGetValue(lo, out var a) && ai.TryGetValue(hi, out var b)
                    && LevelValues.TryNumber(a.Item1, out double av) && LevelValues.TryNumber(b.Item1, out double bv) && bv < av)
                    Report(b.Item2, $"{hi} ({Quote.Safe(b.Item1)}) is below {lo} ({Quote.Safe(a.Item1)})");
            foreach (var sec in new[] { LevelSchema.PlayerSection, LevelSchema.EnemySection })
            {
                var t = tuning[sec];
                var rule = LevelSchema.Tuning[sec].Keys.First(k => k.Name == "maxHealth");
                // A maxHealth that is not written falls back to the schema default, so that
                // default must be a whole number. With 'maxHealth: 100', a curHealth of 100 passes
                // and 101 is reported.
                int max = int.Parse(t.TryGetValue("maxHealth", out var m) ? m.Item1 : rule.Default!, CultureInfo.InvariantCulture);
                if (t.TryGetValue("curHealth", out var c) && int.Parse(c.Item1, CultureInfo.InvariantCulture) > max)
                    Report(c.Item2, $"curHealth ({Quote.Safe(c.Item1)}) is above maxHealth ({max}) in [{sec}]");
            }
        }

        /// <summary>
        /// Reads 'kind [word] [id] at COL,ROW [props]', or 'world X,Y' for the position, with i as
        /// the index of the next unread token.
        /// </summary>
        private LevelObject ObjectLine(int n, string s, LevelMap map)
        {
            var t = Tokens(s);
            var objKind = ObjectType(n, t[0]);
            int i = 1;
            string? id = null, variant = null;
            // A token that is neither a position word nor key=value is the name; whether it means
            // a variant or an id depends on the kind. So "at" and "world" cannot serve as ids.
            if (i < t.Length && t[i] is not ("at" or "world") && !t[i].Contains('='))
            {
                string w = t[i++];
                switch (objKind.Word)
                {
                    case WordUse.None: throw Fail(n, $"{objKind.Name} takes no name, got {Quote.Single(w)}");
                    case WordUse.Variant: variant = CheckVariant(n, objKind, w); break;
                    default:
                        if (!LevelValues.IsId(w)) throw Fail(n, $"bad id {Quote.Single(w)} (letters, digits and _)");
                        id = w; break;
                }
            }
            // A kind named by its variant may still take an id after it, so others can refer to it: 'pack mega p1 at 3,4'.
            if (variant != null && i < t.Length && t[i] is not ("at" or "world") && !t[i].Contains('='))
            {
                string w = t[i++];
                if (!LevelValues.IsId(w)) throw Fail(n, $"bad id {Quote.Single(w)} (letters, digits and _)");
                id = w;
            }
            if (objKind.Word == WordUse.RequiredId && id == null) throw Fail(n, $"{objKind.Name} needs an id, e.g. '{objKind.Name} s1 at 3,4'");
            if (objKind.Word == WordUse.Variant && variant == null) throw Fail(n, $"{objKind.Name} needs its kind: one of {string.Join(", ", objKind.Variants)}");
            if (i >= t.Length || t[i] is not ("at" or "world")) throw Fail(n, $"missing position: '{objKind.Name} ... at COL,ROW' or '... world X,Y'");
            bool world = t[i] == "world";
            // The pair must be one token, without a blank after the comma.
            if (i + 1 >= t.Length || !TryPair(t[i + 1], out float a, out float b))
                throw Fail(n, world ? "bad position after 'world' (use X,Y in world units)" : "bad position after 'at' (use COL,ROW in tiles)");
            // From here t[i - 1] is the pair as written, for the messages below, and the
            // properties start at t[i].
            i += 2;

            Vector2 tile, pos;
            if (world)
            {
                pos = new Vector2(a, b); tile = map.WorldToTile(pos);
                // The map's edges lie half a tile beyond the outer tile centres.
                float half = LevelMap.TileSize / 2, right = map.Width * LevelMap.TileSize - half, top = map.Height * LevelMap.TileSize - half;
                if (a < -half || b < -half || a > right || b > top)
                    throw Fail(n, $"{objKind.Name} at world {Quote.Safe(t[i - 1])} is outside the map (x -{half}..{right}, y -{half}..{top})");
            }
            else
            {
                tile = new Vector2(a, b); pos = map.TileToWorld(a, b);
                // Tile positions refer to tile centres, so on a map 10 columns wide 9 is the last
                // allowed column and 9.5 is refused, while the world form reaches half a tile
                // further out.
                if (a < 0 || b < 0 || a > map.Width - 1 || b > map.Height - 1)
                    throw Fail(n, $"{objKind.Name} at {Quote.Safe(t[i - 1])} is outside the map ({map.Width}x{map.Height} tiles: columns 0..{map.Width - 1}, rows 0..{map.Height - 1})");
            }
            var props = Props(n, t.Skip(i), objKind.Keys, objKind.Name);
            Required(n, objKind, props);
            return new LevelObject(objKind, id, variant, tile, pos, false, n, props);
        }

        /// <summary>
        /// Reports without throwing, so each rule is tested even when an earlier one fails.
        /// </summary>
        private void CheckObjects(List<LevelObject> all, LevelMap map)
        {
            if (all.Count > MaxObjects)
            {
                // In line order, index 500 is the 501st object, the first over the limit. For a
                // marker that is its legend line.
                var extra = all.OrderBy(o => o.Line).ElementAt(MaxObjects);
                Report(extra.Line, $"more than {MaxObjects} objects in the level (map markers and [objects] lines together); no level needs so many");
            }
            var places = all.Where(o => o.Kind == ObjectKinds.Enemy || o.Kind == ObjectKinds.AmbushSpot).OrderBy(o => o.Line).ToList();
            if (places.Count > MaxEnemyPlaces)
                Report(places[MaxEnemyPlaces].Line, $"more than {MaxEnemyPlaces} places for enemies (enemy spawn points and ambush spots together); no level needs so many");
            var stacks = new Dictionary<(ObjectKind, int, int), List<LevelObject>>();
            foreach (var o in all)
            {
                // Positions may be fractional, so objects are grouped by nearest tile; those at
                // 3,4 and 3.2,4 can share a stack.
                var at = (o.Kind, o.NearestTile.c, o.NearestTile.r);
                if (!stacks.TryGetValue(at, out var here)) stacks[at] = here = new List<LevelObject>();
                here.Add(o);
            }
            foreach (var ((kind, q, r), here) in stacks)
                if (here.Count > MaxOfKindPerTile)
                {
                    // Index 4 of the sorted lines is the fifth object, the first over the limit;
                    // the stack has more than four, so it exists. The message lists at most six
                    // lines.
                    var lines = here.Select(o => o.Line).Order().ToList();
                    Report(lines[MaxOfKindPerTile], $"{here.Count} objects of kind {kind.Name} on tile {q},{r} (lines {string.Join(", ", lines.Take(6))}{(lines.Count > 6 ? ", ..." : "")}); at most {MaxOfKindPerTile} of one kind share a tile");
                }

            // All ids are collected before any reference is checked, so an object may refer to one
            // on a later line. On a duplicate the first object keeps the id.
            var ids = new Dictionary<string, LevelObject>();
            foreach (var o in all)
                if (o.Id != null && !ids.TryAdd(o.Id, o)) Report(o.Line, $"id {Quote.Single(o.Id)} is already used on line {ids[o.Id].Line}");
            foreach (var o in all)
            {
                if (o.Kind.OnFloor && !o.FromMap)
                {
                    var (q, r) = o.NearestTile;
                    if (map.KindAt(q, r) != MapTileKind.Floor) Report(o.Line, $"{o.Type} at {q},{r} stands on {map.KindAt(q, r).ToString().ToLowerInvariant()}, not floor");
                }
                // Reference keys are found through the kind's own rules, so a new key of either
                // reference type is checked here without further code.
                foreach (var p in o.Kind.Keys.Where(p => p.Kind is ValueKind.Ref or ValueKind.RefList))
                    foreach (var id in o.GetIds(p.Name))
                    {
                        if (!ids.TryGetValue(id, out var target))
                        {
                            // An id from a refused line is not called unknown, as that line has
                            // its own problem.
                            if (!brokenIds.Contains(id)) Report(o.Line, $"unknown id {Quote.Single(id)} in {p.Name}={Quote.Safe(o.GetString(p.Name))}");
                            continue;
                        }
                        // A rule without a target kind accepts an object of any type.
                        if (p.TargetKind is { } want && target.Type != want) Report(o.Line, $"{p.Name}={Quote.Safe(id)}: {Quote.Single(id)} is {Wording.A(target.Type)}, not {Wording.A(want)}");
                    }
            }
            // The rule gets the list of its kind even when that is empty, so it can demand that
            // one exists. It returns null or the reason, which is put on the [map] line.
            foreach (var kind in ObjectKinds.All)
                if (kind.CheckLevel != null && !brokenKinds.Contains(kind.Name) && kind.CheckLevel(all.Where(o => o.Kind == kind).ToList()) is { } why)
                    Report(mapLine, why);
        }

        /// <summary>
        /// Needs exactly two numbers: "3,4" gives 3 and 4, while "3" and "3,4,5" return false with
        /// both results 0.
        /// </summary>
        private static bool TryPair(string s, out float a, out float b)
        {
            a = b = 0;
            var p = s.Split(',');
            if (p.Length != 2 || !LevelValues.TryNumber(p[0], out double x) || !LevelValues.TryNumber(p[1], out double y)) return false;
            a = (float)x; b = (float)y; return true;
        }

        /// <summary>
        /// A null separator splits at any white space, and runs of blanks give no empty tokens.
        /// </summary>
        private static string[] Tokens(string s) => s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

        /// <summary>
        /// Removes one matching pair; a lone quote or one on a single side stays part of the value.
        /// </summary>
        private static string Unquote(string v) => v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;

        /// <summary>Cuts a comment: '#' at the start or after a blank, outside double quotes.</summary>
        private static string StripComment(string line)
        {
            // In 'title: "Room # 1" # note' the first '#' is quoted and stays, and the cut falls
            // at the second. In 'a#b' nothing is cut. After a quote that is not closed, the rest
            // of the line is kept.
            bool quoted = false;
            for (int i = 0; i < line.Length; i++)
            {
                if (line[i] == '"') quoted = !quoted;
                else if (line[i] == '#' && !quoted && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
            }
            return line;
        }
    }
}
