/*
 * Turns the text of a level into a LevelFile, or into a LevelError for the first problem met.
 * TryParse makes one Reader for each call, and its Parse method runs the stages in a fixed order:
 * header lines one at a time through Header, rules between headers in CheckHeader, then the
 * collected map rows in CheckMap, which builds the result. The stages share the Reader's fields,
 * so the later ones rely on the earlier ones having succeeded: CheckMap reads the cell size, the
 * ground and the enemy legend that Header stored. A problem is recorded through Fail or Refuse,
 * whose false or null travels straight back up and ends the reading.
 */
using System.Globalization;
using Treadfire.Game.Match;

namespace Treadfire.Game.Content.Levels;

/// Reads the text of a level file. A level file is meant to be read and edited by players, so a
/// mistake is never fatal: the parser stops at the first problem and says where it is and what it
/// wanted there, and the caller decides what to do (the scene builder logs it and shows an empty
/// arena with a message rather than crashing).
///
/// The format, line by line:
/// <code>
/// ; a comment (anywhere; '#' is a wall, so comments use ';')
/// mode: arcade                 arcade or survival
/// name: The Training Yard      optional: the level's name, shown in the HUD and on its level button
/// look: sand                   optional: sand (the yard), snow (the forest base) or night (the works)
/// world: 1                     campaign levels: world and level number
/// level: 1
/// arena: 1                     Survival arenas: arena number instead of world and level
/// unlocks: next-level          next-level, next-world or nothing (arcade only; default next-level)
/// ground: 48 x 36              size of the sand ground in world units (the map must fit on it)
/// cell: 2                      width of one map character in world units
/// enemy A: kind=light weapon=ClassicGun health=100 reward=15
/// map:
/// ##########
/// #P..c..A.#
/// ##########
/// </code>
/// Map characters: '#' concrete wall, '.' floor, 'P' the player's spawn (exactly one), 'c' crate,
/// 'b' explosive barrel, 'h' health kit, 'k' where Survival health kits appear (at most one), and the
/// capital letters of the enemy legend. The map ends at the first blank line or the end of the file.
public static class LevelParser
{
    /// <summary>
    /// These characters are case labels both in CheckMap and in LevelFile.BuildPlacements, so they
    /// must stay constants and differ from each other. A new map character needs a case in both
    /// places: CheckMap refuses what it does not list, and BuildPlacements passes over what it does
    /// not know.
    /// </summary>
    public const char WallChar = '#';
    public const char FloorChar = '.';
    /// <summary>
    /// The one capital letter with a fixed meaning, which is why Header refuses it as an enemy
    /// letter.
    /// </summary>
    public const char SpawnChar = 'P';
    public const char CrateChar = 'c';
    public const char BarrelChar = 'b';
    public const char HealthKitChar = 'h';
    public const char KitSpawnChar = 'k';

    /// Enemy kinds a legend may name.
    public static readonly IReadOnlyList<string> EnemyKinds = ["light", "hunter", "heavy", "turret"];

    /// Weapon names in registry order; a legend's weapon is stored by its index here.
    public static readonly IReadOnlyList<string> WeaponNames =
    [
        "ClassicGun", "LaserGun", "RicochetGun", "SpreadGun", "SpeedGun",
        "RocketLauncher", "GrenadeLauncher", "MissileLauncher", "Laser",
    ];

    /// The largest map a level may have, in cells each way, and the most enemies it may place: a battle
    /// beyond these would take minutes to build and never run at a playable frame rate.
    public const int MaxMapCells = 128;
    public const int MaxEnemies = 200;
    /// <summary>
    /// Upper limit for the ground's width and for its depth, in world units; 400 itself is
    /// accepted.
    /// </summary>
    private const float MaxGround = 400f;

    /// World looks a header may choose; the scene builder turns each into ground, walls, light and props.
    public static readonly IReadOnlyList<string> Looks = ["sand", "snow", "night"];

    /// The longest level name the HUD and the level buttons are laid out for.
    public const int MaxNameLength = 24;

    /// <summary>
    /// Names Header accepts, in the order the "unknown header" message lists them. "map" is absent
    /// because Parse handles it first. Each name but "enemy" needs its own case in Header's switch:
    /// without one its value would fall through to Enemy and be read as a legend entry.
    /// </summary>
    private static readonly string[] HeaderKeys = ["mode", "name", "look", "world", "level", "arena", "unlocks", "ground", "cell", "enemy"];

    /// Parses <paramref name="text"/>; <paramref name="fileName"/> only names the file in messages.
    public static bool TryParse(string fileName, string text, out LevelFile? level, out LevelError? error)
    {
        // A new Reader for each text, so no header or enemy of an earlier file can leak into this
        // one.
        var p = new Reader(fileName);
        level = p.Parse(text);
        error = p.Error;
        // Keeps the rule that a false result comes with an error, should a null level arrive
        // without one.
        if (level is null && error is null) error = new LevelError(fileName, 1, 1, "expected a level");
        return level is not null;
    }

    /// <summary>
    /// Holds the state of one reading. It serves a single call of Parse, since nothing here clears
    /// the fields or the error.
    /// </summary>
    private sealed class Reader
    {
        private readonly string _file;
        /// <summary>
        /// Header name to the line it was set on. It finds repeated headers, tells CheckHeader
        /// which ones are present, and gives the line to blame for one that does not belong. Enemy
        /// lines are not entered.
        /// </summary>
        private readonly Dictionary<string, int> _seenAt = new(StringComparer.Ordinal);
        private readonly Dictionary<char, LevelEnemy> _enemies = new();
        /// <summary>
        /// Line of each legend letter, filled together with _enemies and used for the message about
        /// a repeated letter.
        /// </summary>
        private readonly Dictionary<char, int> _enemyLine = new();
        private Gameplay.GameMode? _mode;
        /// <summary>
        /// They stay 0 when their header is absent, and PositiveInt accepts only 1 to 99, so a 0 in
        /// the finished level means "not given".
        /// </summary>
        private int _world, _level, _arena;
        /// <summary>
        /// Null until the header sets it or CheckHeader fills in the default.
        /// </summary>
        private Gameplay.CompleteAction? _unlocks;
        private float _groundW, _groundD, _cell;
        private int _groundLine;
        private string? _name;
        /// <summary>
        /// Null when the header is absent; CheckMap then takes the first entry of Looks, "sand".
        /// </summary>
        private string? _look;

        public Reader(string file) => _file = file;

        public LevelError? Error { get; private set; }

        /// <summary>
        /// Records a problem and returns false, so a check can report and leave in one return
        /// statement. Line and column are 1-based.
        /// </summary>
        private bool Fail(int line, int column, string expected)
        {
            // Only the first problem is kept; a later call would not overwrite it.
            Error ??= new LevelError(_file, line, column, expected);
            return false;
        }

        /// <summary>
        /// The same as Fail for the methods that return a level instead of a bool.
        /// </summary>
        private LevelFile? Refuse(int line, int column, string expected)
        {
            Fail(line, column, expected);
            return null;
        }

        /// <summary>
        /// Returns null once a problem is recorded. The index i runs on through the header loop,
        /// the map loop and the check of what follows, so each stage starts where the one before
        /// stopped.
        /// </summary>
        public LevelFile? Parse(string text)
        {
            // "\r\n" must be replaced before a lone '\r'. The other way round, each Windows line
            // end would become two, which would double the line numbers and put a blank line after
            // the first map row, ending the map there.
            var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
            int i = 0;
            int mapLine = 0;
            for (; i < lines.Length; i++)
            {
                var raw = lines[i];
                var n = i + 1;
                var trimmed = raw.Trim();
                if (trimmed.Length == 0 || trimmed[0] == ';') continue;
                // Searched in the raw line, not the trimmed one, so that columns match the file.
                // Only the first colon splits: "name: Yard: East" gives the value "Yard: East".
                var colon = raw.IndexOf(':');
                if (colon < 0)
                    return Refuse(n, Indent(raw) + 1, "expected 'name: value' (a header line) or 'map:' before the map");
                var keyPart = raw[..colon].Trim();
                // Moves to the first character that is not a space, so errors point at the value
                // itself. In "mode:  arcade" the colon has index 4 and valueStart ends at 7,
                // reported as column 8.
                var valueStart = colon + 1;
                while (valueStart < raw.Length && raw[valueStart] == ' ') valueStart++;
                var value = raw[valueStart..].TrimEnd();
                var keyCol = Indent(raw) + 1;
                if (keyPart == "map")
                {
                    if (value.Length > 0) return Refuse(n, valueStart + 1, "expected nothing after 'map:'; the map starts on the next line");
                    mapLine = n;
                    // The break skips the loop's own increment, so i is moved here to the line
                    // after "map:".
                    i++;
                    break;
                }
                if (!Header(keyPart, value, n, keyCol, valueStart + 1)) return null;
            }
            // Line numbers start at 1, so 0 means the lines ran out before a "map:" was met.
            if (mapLine == 0) return Refuse(lines.Length, 1, "expected a 'map:' line followed by the map");
            // Runs before the rows are looked at: the legend and sizes must be complete for
            // CheckMap, and a header mistake is reported ahead of a map mistake.
            if (!CheckHeader(mapLine)) return null;

            // The map: rows up to the first blank line.
            var rows = new List<string>();
            int firstRow = i + 1;
            for (; i < lines.Length; i++)
            {
                // Only the end is trimmed. Spaces at the start stay in the row, where CheckMap
                // refuses them as unknown characters instead of letting the row shift sideways. A
                // row of nothing but spaces becomes empty and ends the map.
                var row = lines[i].TrimEnd();
                if (row.Length == 0) break;
                rows.Add(row);
            }
            // Only blank lines and comments may follow the map. This catches a blank line left in
            // the middle of it, which would otherwise cut off the lower rows without a word.
            for (; i < lines.Length; i++)
            {
                var rest = lines[i].Trim();
                if (rest.Length > 0 && rest[0] != ';')
                    return Refuse(i + 1, Indent(lines[i]) + 1, "expected nothing after the map's end (a blank line ends the map)");
            }
            if (rows.Count == 0) return Refuse(mapLine + 1, 1, "expected the map's first row after 'map:'");
            return CheckMap(rows, firstRow, mapLine);
        }

        /// <summary>
        /// Counts leading spaces and tabs, a tab as one, so the result plus 1 is a column in
        /// characters.
        /// </summary>
        private static int Indent(string s)
        {
            int k = 0;
            while (k < s.Length && (s[k] == ' ' || s[k] == '\t')) k++;
            return k;
        }

        /// <summary>
        /// Checks one header line and stores its value in the matching field. The name is checked
        /// first, then repetition, then the value. Names and word values are compared exactly, so
        /// "Mode" or "Arcade" is refused.
        /// </summary>
        private bool Header(string key, string value, int line, int keyCol, int valueCol)
        {
            var name = key;
            char letter = '\0';
            if (key.StartsWith("enemy", StringComparison.Ordinal))
            {
                // What is left after "enemy" must be the letter: "enemy A" and "enemyA" both give
                // "A", while a bare "enemy" gives nothing and is refused. Past this block, the
                // name "enemy" comes with a valid letter.
                var tail = key[5..].Trim();
                if (tail.Length != 1 || tail[0] < 'A' || tail[0] > 'Z' || tail[0] == SpawnChar)
                    return Fail(line, keyCol, "expected 'enemy X:' with one capital letter X other than P");
                name = "enemy";
                letter = tail[0];
            }
            if (Array.IndexOf(HeaderKeys, name) < 0)
                return Fail(line, keyCol, $"unknown header '{key}'; expected one of {string.Join(", ", HeaderKeys)} or map");
            // Enemy lines may repeat, once for each letter; Enemy does its own check for a letter
            // given twice.
            if (name != "enemy")
            {
                if (_seenAt.TryGetValue(name, out var first))
                    return Fail(line, keyCol, $"'{name}' is already set on line {first}; expected each header once");
                _seenAt[name] = line;
            }
            if (value.Length == 0) return Fail(line, valueCol, $"expected a value after '{key}:'");
            switch (name)
            {
                case "mode":
                    if (value == "arcade") _mode = Gameplay.GameMode.Arcade;
                    else if (value == "survival") _mode = Gameplay.GameMode.Survival;
                    else return Fail(line, valueCol, $"expected arcade or survival, found '{value}'");
                    return true;
                case "name":
                    // The column points at the first character too many. With "name: " the value
                    // starts at column 7, so a name of 25 characters is refused at column 31.
                    if (value.Length > MaxNameLength)
                        return Fail(line, valueCol + MaxNameLength, $"expected a name of at most {MaxNameLength} characters");
                    // Leaves the characters from space to '~'; accented letters and tabs are
                    // refused at their own column.
                    for (int k = 0; k < value.Length; k++)
                        if (char.IsControl(value[k]) || value[k] > '~')
                            return Fail(line, valueCol + k, "expected a name of plain letters, digits, spaces and punctuation");
                    _name = value;
                    return true;
                case "look":
                    if (!Contains(Looks, value))
                        return Fail(line, valueCol, $"expected a look ({string.Join(", ", Looks)}), found '{value}'");
                    _look = value;
                    return true;
                case "world": return PositiveInt(value, line, valueCol, "world", out _world);
                case "level": return PositiveInt(value, line, valueCol, "level", out _level);
                case "arena": return PositiveInt(value, line, valueCol, "arena", out _arena);
                case "unlocks":
                    // An unknown word becomes null, which the return below turns into a failure.
                    _unlocks = value switch
                    {
                        "next-level" => Gameplay.CompleteAction.UnlockNewLevel,
                        "next-world" => Gameplay.CompleteAction.UnlockNewWorld,
                        "nothing" => Gameplay.CompleteAction.None,
                        _ => null,
                    };
                    return _unlocks is not null || Fail(line, valueCol, $"expected next-level, next-world or nothing, found '{value}'");
                case "ground": return Ground(value, line, valueCol);
                case "cell":
                    if (!TryFloat(value, out _cell) || _cell < 0.5f || _cell > 10f)
                        return Fail(line, valueCol, $"expected a cell width in world units from 0.5 to 10, found '{value}'");
                    return true;
                // Only "enemy" gets here, since the other entries of HeaderKeys have a case above.
                default: return Enemy(letter, value, line, valueCol);
            }
        }

        /// <summary>
        /// NumberStyles.None takes digits only, so a sign, a space or a decimal point is refused,
        /// as is a number too large for an int. The out value may be out of range after a failure,
        /// which does no harm because the reading ends there.
        /// </summary>
        private bool PositiveInt(string value, int line, int col, string what, out int result)
        {
            if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out result) && result >= 1 && result <= 99)
                return true;
            return Fail(line, col, $"expected a {what} number from 1 to 99, found '{value}'");
        }

        /// <summary>
        /// Takes digits and a decimal point, with no sign or exponent. The invariant culture makes
        /// "2.5" read the same on a machine whose language writes a decimal comma. IsFinite refuses
        /// a number so long that it overflows to infinity.
        /// </summary>
        private static bool TryFloat(string s, out float f) =>
            float.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

        private bool Ground(string value, int line, int col)
        {
            // Splits at the first 'x' and trims both sides, so "48x36" and "48 x 36" read alike.
            var x = value.IndexOf('x');
            if (x < 0) return Fail(line, col, $"expected 'WIDTH x DEPTH' in world units, found '{value}'");
            var w = value[..x].Trim();
            var d = value[(x + 1)..].Trim();
            if (!TryFloat(w, out _groundW) || _groundW <= 0f || _groundW > MaxGround)
                return Fail(line, col, $"expected a ground width from 1 to {MaxGround}, found '{w}'");
            // Column of the depth: past the 'x' and past the spaces after it. For "ground: 48 x
            // 36" the value starts at column 9 and x is 3, so 9 + 3 + 1 + 1 space gives 14, where
            // the 3 of 36 stands.
            var dCol = col + x + 1 + (value.Length - x - 1 - value[(x + 1)..].TrimStart().Length);
            if (!TryFloat(d, out _groundD) || _groundD <= 0f || _groundD > MaxGround)
                return Fail(line, dCol, $"expected a ground depth from 1 to {MaxGround}, found '{d}'");
            // Kept for CheckMap, which names this line when the map does not fit.
            _groundLine = line;
            return true;
        }

        /// <summary>
        /// Reads the name=value pairs of one legend entry, in whatever order they come. All four
        /// must be there, and the entry is stored only once the whole line has passed.
        /// </summary>
        private bool Enemy(char letter, string value, int line, int col)
        {
            if (_enemies.ContainsKey(letter))
                return Fail(line, col, $"enemy {letter} is already described on line {_enemyLine[letter]}; expected each letter once");
            // Null means "not given yet"; it serves both the check for a repeat and the check for
            // a missing property.
            string? kind = null, weapon = null;
            float? health = null;
            int? reward = null;
            int pos = 0;
            while (pos < value.Length)
            {
                while (pos < value.Length && value[pos] == ' ') pos++;
                if (pos >= value.Length) break;
                int start = pos;
                while (pos < value.Length && value[pos] != ' ') pos++;
                var pair = value[start..pos];
                // Columns are rebuilt from offsets in the value. In "enemy A: kind=light
                // weapon=ClassicGun" the value starts at column 10 and the second pair at offset
                // 11, so at is 21; its '=' has index 6, so vAt is 28.
                var at = col + start;
                var eq = pair.IndexOf('=');
                // Refuses a pair with no '=' (-1) and one with nothing before it (0).
                if (eq <= 0)
                    return Fail(line, at, $"expected name=value (kind, weapon, health or reward), found '{pair}'");
                var k = pair[..eq];
                var v = pair[(eq + 1)..];
                var vAt = at + eq + 1;
                switch (k)
                {
                    case "kind":
                        if (kind is not null) return Fail(line, at, "kind is given twice; expected it once");
                        if (!Contains(EnemyKinds, v))
                            return Fail(line, vAt, $"expected an enemy kind ({string.Join(", ", EnemyKinds)}), found '{v}'");
                        kind = v;
                        break;
                    case "weapon":
                        if (weapon is not null) return Fail(line, at, "weapon is given twice; expected it once");
                        if (!Contains(WeaponNames, v))
                            return Fail(line, vAt, $"expected a weapon ({string.Join(", ", WeaponNames)}), found '{v}'");
                        weapon = v;
                        break;
                    case "health":
                        if (health is not null) return Fail(line, at, "health is given twice; expected it once");
                        if (!TryFloat(v, out var h) || h <= 0f || h > 100000f)
                            return Fail(line, vAt, $"expected a health above 0, found '{v}'");
                        health = h;
                        break;
                    case "reward":
                        if (reward is not null) return Fail(line, at, "reward is given twice; expected it once");
                        // Digits only, so a minus sign fails the parse; 0 is a valid reward and
                        // 100000 the largest.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var r) || r > 100000)
                            return Fail(line, vAt, $"expected a reward in whole dollars (0 or more), found '{v}'");
                        reward = r;
                        break;
                    default:
                        return Fail(line, at, $"unknown enemy property '{k}'; expected kind, weapon, health or reward");
                }
            }
            // The column just after the value's last character, where a missing pair could be
            // added.
            var end = col + value.Length;
            if (kind is null) return Fail(line, end, "expected kind=... (light, hunter, heavy or turret)");
            if (weapon is null) return Fail(line, end, "expected weapon=... (a weapon name such as ClassicGun)");
            if (health is null) return Fail(line, end, "expected health=... (a number above 0)");
            if (reward is null) return Fail(line, end, "expected reward=... (whole dollars)");
            // The index cannot be -1, because the name has already passed Contains on the same
            // list. "RicochetGun", for example, is stored with index 2, so reordering WeaponNames
            // changes what each level's weapon index means.
            _enemies[letter] = new LevelEnemy(letter, kind, weapon, IndexOf(WeaponNames, weapon), health.Value, reward.Value);
            _enemyLine[letter] = line;
            return true;
        }

        private static bool Contains(IReadOnlyList<string> list, string s) => IndexOf(list, s) >= 0;

        /// <summary>
        /// Exact, case-sensitive search that returns -1 when the text is not in the list.
        /// </summary>
        private static int IndexOf(IReadOnlyList<string> list, string s)
        {
            for (int i = 0; i < list.Count; i++) if (list[i] == s) return i;
            return -1;
        }

        /// <summary>
        /// Checks the rules between headers, which must wait for the last one because headers may
        /// come in any order. A missing header is reported at the "map:" line, a misplaced one at
        /// its own line. On success _mode and _unlocks are both set, which CheckMap depends on.
        /// </summary>
        private bool CheckHeader(int mapLine)
        {
            if (_mode is null) return Fail(mapLine, 1, "expected a 'mode:' header (arcade or survival) before the map");
            if (_mode == Gameplay.GameMode.Arcade)
            {
                if (!_seenAt.ContainsKey("world")) return Fail(mapLine, 1, "expected a 'world:' header before the map");
                if (!_seenAt.ContainsKey("level")) return Fail(mapLine, 1, "expected a 'level:' header before the map");
                if (_seenAt.TryGetValue("arena", out var a)) return Fail(a, 1, "expected no 'arena:' in an arcade level (that is for survival)");
                // Fills in the default only when no "unlocks:" line was given.
                _unlocks ??= Gameplay.CompleteAction.UnlockNewLevel;
            }
            else
            {
                if (!_seenAt.ContainsKey("arena")) return Fail(mapLine, 1, "expected an 'arena:' header before the map");
                if (_seenAt.TryGetValue("world", out var w)) return Fail(w, 1, "expected no 'world:' in a survival arena (use arena:)");
                if (_seenAt.TryGetValue("level", out var l)) return Fail(l, 1, "expected no 'level:' in a survival arena (use arena:)");
                if (_seenAt.TryGetValue("unlocks", out var u)) return Fail(u, 1, "expected no 'unlocks:' in a survival arena (arenas unlock nothing)");
                _unlocks = Gameplay.CompleteAction.None;
            }
            if (!_seenAt.ContainsKey("ground")) return Fail(mapLine, 1, "expected a 'ground: WIDTH x DEPTH' header before the map");
            if (!_seenAt.ContainsKey("cell")) return Fail(mapLine, 1, "expected a 'cell:' header before the map");
            return true;
        }

        /// <summary>
        /// Checks the rows and then builds the level. It needs at least one row and a header that
        /// passed CheckHeader.
        /// </summary>
        private LevelFile? CheckMap(List<string> rows, int firstRowLine, int mapLine)
        {
            var width = rows[0].Length;
            if (width > MaxMapCells)
                return Refuse(firstRowLine, MaxMapCells + 1, $"the map is {width} cells wide; expected at most {MaxMapCells}");
            if (rows.Count > MaxMapCells)
                return Refuse(firstRowLine + MaxMapCells, 1, $"the map has {rows.Count} rows; expected at most {MaxMapCells}");
            // The line numbers double as flags, 0 meaning "not met yet".
            int spawnLine = 0, kitLine = 0, enemies = 0;
            for (int r = 0; r < rows.Count; r++)
            {
                var row = rows[r];
                var line = firstRowLine + r;
                // Equal widths are needed because LevelFile takes its column count from the first
                // row and centres each cell by it.
                if (row.Length != width)
                {
                    // One past the end of a short row, or the first extra cell of a long one: with
                    // a width of 10, a row of 8 gives column 9 and a row of 12 gives column 11.
                    var col = Math.Min(row.Length, width) + 1;
                    return Refuse(line, col, $"this row is {row.Length} cells wide; expected {width} like the first row (line {firstRowLine})");
                }
                for (int c = 0; c < row.Length; c++)
                {
                    var ch = row[c];
                    switch (ch)
                    {
                        case WallChar or FloorChar or CrateChar or BarrelChar or HealthKitChar:
                            // Continues the column loop, not the switch. Characters without a case
                            // drop out below, to the enemy letter test and then to the refusal.
                            continue;
                        case SpawnChar:
                            if (spawnLine != 0)
                                return Refuse(line, c + 1, $"a second player spawn 'P' (the first is on line {spawnLine}); expected exactly one");
                            spawnLine = line;
                            continue;
                        case KitSpawnChar:
                            if (kitLine != 0)
                                return Refuse(line, c + 1, $"a second health kit spawn 'k' (the first is on line {kitLine}); expected at most one");
                            kitLine = line;
                            continue;
                    }
                    if (ch >= 'A' && ch <= 'Z')
                    {
                        if (!_enemies.ContainsKey(ch))
                            return Refuse(line, c + 1, $"enemy letter '{ch}' has no 'enemy {ch}:' line in the header; expected a described letter");
                        if (++enemies > MaxEnemies)
                            return Refuse(line, c + 1, $"enemy number {enemies} of the map; expected at most {MaxEnemies}");
                        continue;
                    }
                    return Refuse(line, c + 1, $"unknown map character '{Printable(ch)}'; expected # . P c b h k or an enemy letter");
                }
            }
            var after = firstRowLine + rows.Count;
            if (spawnLine == 0) return Refuse(after, 1, "expected a player spawn 'P' somewhere in the map");
            if (enemies == 0) return Refuse(after, 1, "expected at least one enemy letter in the map");
            var mapW = width * _cell;
            var mapD = rows.Count * _cell;
            // The small allowance keeps float rounding from refusing a map that fits exactly, such
            // as 24 x 18 cells of 2 on a ground of 48 x 36.
            if (mapW > _groundW + 1e-3f || mapD > _groundD + 1e-3f)
                return Refuse(mapLine, 1, $"the map covers {Num(mapW)} x {Num(mapD)} units ({width} x {rows.Count} cells of {Num(_cell)}); expected it to fit the ground of {Num(_groundW)} x {Num(_groundD)} on line {_groundLine}");
            // The constructor works out walls and placements from these rows at once, so the
            // checks above must come first.
            return new LevelFile(_file, _mode!.Value, _world, _level, _arena, _unlocks!.Value, _groundW, _groundD, _cell,
                rows.ToArray(), _enemies, _name, _look ?? Looks[0], firstRowLine);
        }

        /// <summary>
        /// At most two decimals and always a point: 48 stays "48" and 2.5 becomes "2.5".
        /// </summary>
        private static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

        private static string Printable(char ch) => ch switch
        {
            '\t' => "\\t",
            < ' ' => $"\\u{(int)ch:x4}",
            _ => ch.ToString(),
        };
    }
}
