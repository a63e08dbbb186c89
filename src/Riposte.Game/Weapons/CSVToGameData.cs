using System.Globalization;
using CsvHelper;
using Riposte.Engine.Core;

namespace Riposte.Game.Weapons;

/// <summary>
/// The gun statistics import: a CSV (header, two free lines, one gun per line) written into <see cref="SGDList"/>,
/// the k-th data line into the k-th asset. The whole file is checked before anything is written, so a bad file
/// changes nothing; <see cref="Error"/> then says where (file, line as an editor counts, column from 1 with its name).
/// Cells are read by CsvHelper, so a cell in double quotes is one cell even with commas inside.
/// </summary>
public sealed class CSVToGameData
{
    /// <summary>The CSV text (null: nothing to import).</summary>
    public string? csvFile;
    /// <summary>How messages name the file.</summary>
    public string csvName = "guns.csv";
    public List<SumGunDataSO> SGDList = new();
    public Dictionary<string, Action<SumGunDataSO, string>> fieldSetters = new();

    /// <summary>Why the last import was refused, or null.</summary>
    public string? Error { get; private set; }

    enum Kind { Integer, Number, Text }

    // Every one is required: a file without one would leave that field at whatever the asset held.
    static readonly (string Name, Kind Kind)[] KnownColumns =
    {
        ("weaponID", Kind.Integer), ("weaponName", Kind.Text), ("damage", Kind.Number), ("speed", Kind.Number),
        ("force", Kind.Number), ("fireRate", Kind.Number), ("bulletMag", Kind.Integer), ("aimScopeRate", Kind.Number),
        ("defaultSpreadDegree", Kind.Number),
    };

    public void InitializeFieldMappings()
    {
        fieldSetters = new Dictionary<string, Action<SumGunDataSO, string>>
        {
            ["weaponID"] = (d, v) => d.GunInfo.weaponID = ParseInt(v),
            ["weaponName"] = (d, v) => d.GunInfo.weaponName = v,
            ["damage"] = (d, v) => d.ammoData.damage = ParseFloat(v),
            ["speed"] = (d, v) => d.ammoData.speed = ParseFloat(v),
            ["force"] = (d, v) => d.ammoData.force = ParseFloat(v),
            ["fireRate"] = (d, v) => d.GunInfo.fireRate = ParseFloat(v),
            ["bulletMag"] = (d, v) => d.GunInfo.bulletMag = ParseInt(v),
            ["aimScopeRate"] = (d, v) => d.GunInfo.aimScopeRate = ParseFloat(v),
            ["defaultSpreadDegree"] = (d, v) => d.GunInfo.defaultSpreadDegree = ParseFloat(v),
        };
    }

    /// <summary>Runs the import; false (and <see cref="Error"/>) when the file is refused, with every asset untouched.</summary>
    public bool CSVToGunData()
    {
        Error = null;
        if (csvFile is null)
        {
            Log.Warning("csvFile 为 null！");
            return false;
        }
        if (fieldSetters.Count == 0) InitializeFieldMappings();

        List<Row> rows;
        try
        {
            rows = ReadRows(csvFile);
        }
        catch (CsvFormatException e)
        {
            return Fail((int)e.LineNumber, 1, "?", "the quoting is broken (" + FirstLine(e.Message) + ")");
        }
        if (rows.Count == 0) return Fail(1, 1, "?", "the file is empty; the first line must name the columns");

        // The header: names trimmed, every known one present once.
        Row header = rows[0];
        var names = new string[header.Cells.Length];
        var columnOf = new Dictionary<string, int>();
        for (int j = 0; j < names.Length; j++)
        {
            names[j] = header.Cells[j].Trim();
            if (names[j].Length == 0) return Fail(header.Line, j + 1, "?", "the column has no name");
            if (!columnOf.TryAdd(names[j], j) && IsKnown(names[j]))
                return Fail(header.Line, j + 1, names[j], "the column is named twice");
        }
        foreach (var (name, _) in KnownColumns)
            if (!columnOf.ContainsKey(name))
                return Fail(header.Line, names.Length + 1, name, "the header has no such column (all nine gun columns are required)");

        // Lines 2 and 3 are free; then one gun per line.
        var staged = new List<(int Index, string[] Values)>();
        var ids = new Dictionary<int, int>();
        int idCol = columnOf["weaponID"];
        for (int r = 3, k = 0; r < rows.Count; r++, k++)
        {
            Row row = rows[r];
            string[] cells = row.Cells;
            // A blank line keeps its asset as it is, but still takes its place.
            if (cells.Length == 1 && string.IsNullOrWhiteSpace(cells[0])) continue;
            if (k >= SGDList.Count)
                return Fail(row.Line, 1, names[0], $"one data line more than the {SGDList.Count} gun assets");
            if (cells.Length != names.Length)
            {
                int col = Math.Min(cells.Length, names.Length) + 1;
                return Fail(row.Line, col, col <= names.Length ? names[col - 1] : "?",
                    $"the line has {cells.Length} cells, the header {names.Length}");
            }
            var values = new string[cells.Length];
            for (int j = 0; j < cells.Length; j++)
            {
                string v = cells[j].Trim();
                if (v.Length == 0) return Fail(row.Line, j + 1, names[j], "the cell is empty");
                values[j] = v;
                Kind? kind = KindOf(names[j]);
                if (kind == Kind.Integer && !TryInt(v, out _))
                    return Fail(row.Line, j + 1, names[j], $"'{v}' is not a whole number (32-bit)");
                if (kind == Kind.Number && !TryFloat(v, out _))
                    return Fail(row.Line, j + 1, names[j], $"'{v}' is not a finite number");
            }
            int id = ParseInt(values[idCol]);
            if (ids.TryGetValue(id, out int firstLine))
                return Fail(row.Line, idCol + 1, "weaponID", $"weaponID {id} is already used on line {firstLine}");
            ids[id] = row.Line;
            // Both divide: a cooldown of 1 / fireRate, an aiming view of the default one / aimScopeRate.
            foreach (string positive in PositiveColumns)
            {
                int c = columnOf[positive];
                if (ParseFloat(values[c]) <= 0f)
                    return Fail(row.Line, c + 1, positive, $"{positive} must be above 0, not {values[c]}");
            }
            staged.Add((k, values));
        }

        foreach (var (index, values) in staged)
            for (int j = 0; j < values.Length; j++)
                if (fieldSetters.TryGetValue(names[j], out var set)) set(SGDList[index], values[j]);
        return true;
    }

    static readonly string[] PositiveColumns = { "fireRate", "aimScopeRate" };

    readonly record struct Row(int Line, string[] Cells);

    static List<Row> ReadRows(string text)
    {
        if (text.Length > 0 && text[0] == '\uFEFF') text = text.Substring(1);
        CsvReaderOptions options = CsvReaderOptions.Default with
        {
            Separator = ',',
            HasHeader = false,
            SkipEmptyLines = true,
            TrackLineNumbers = true,
            MalformedData = CsvMalformedDataHandling.Throw,
        };
        var rows = new List<Row>();
        using CsvReader reader = CsvReader.FromText(text, options);
        while (reader.Read())
        {
            var cells = new string[reader.FieldCount];
            for (int i = 0; i < cells.Length; i++) cells[i] = reader.GetString(i) ?? "";
            rows.Add(new Row((int)reader.LineNumber, cells));
        }
        return rows;
    }

    static bool IsKnown(string name) => KindOf(name) is not null;

    static Kind? KindOf(string name)
    {
        foreach (var (n, k) in KnownColumns)
            if (n == name) return k;
        return null;
    }

    bool Fail(int line, int column, string name, string what)
    {
        Error = $"{csvName} line {line}, column {column} ({name}): {what}; nothing was imported.";
        return false;
    }

    static string FirstLine(string s)
    {
        int n = s.IndexOfAny(['\r', '\n']);
        return n < 0 ? s : s.Substring(0, n);
    }

    static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    static int ParseInt(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
