using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Riposte.Engine.Core;

namespace Riposte.Game.Weapons;

/// <summary>
/// The saved gun data assets (data/guns.json): the imported statistics of each asset, in roster order. Templates,
/// curves, icons and sounds are not in it; the content sets those.
/// </summary>
public static class GunDataFile
{
    /// <summary>The file the import writes beside a CSV: data/guns.json for data/guns.csv.</summary>
    public static string BesideCsv(string csvPath) => Path.ChangeExtension(csvPath, ".json");

    public static string ToJson(IReadOnlyList<SumGunDataSO> assets)
    {
        var options = new JsonWriterOptions
        {
            Indented = true,
            NewLine = "\n",
            // Names stay readable Chinese in the file.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        };
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, options))
        {
            w.WriteStartObject();
            w.WriteStartArray("guns");
            foreach (SumGunDataSO a in assets)
            {
                w.WriteStartObject();
                w.WriteNumber("weaponID", a.GunInfo.weaponID);
                w.WriteString("weaponName", a.GunInfo.weaponName);
                w.WriteNumber("damage", a.ammoData.damage);
                w.WriteNumber("speed", a.ammoData.speed);
                w.WriteNumber("force", a.ammoData.force);
                w.WriteNumber("fireRate", a.GunInfo.fireRate);
                w.WriteNumber("bulletMag", a.GunInfo.bulletMag);
                w.WriteNumber("aimScopeRate", a.GunInfo.aimScopeRate);
                w.WriteNumber("defaultSpreadDegree", a.GunInfo.defaultSpreadDegree);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>Writes through a temporary file, so a failed write never leaves half a file.</summary>
    public static void Write(string path, IReadOnlyList<SumGunDataSO> assets)
    {
        byte[] bytes = new System.Text.UTF8Encoding(false).GetBytes(ToJson(assets));
        SafeFile.Write(path, stream => stream.Write(bytes));
    }

    /// <summary>Reads the saved assets; false with a message naming the file and the entry when it is missing or malformed.</summary>
    public static bool TryRead(string path, out List<SumGunDataSO> assets, out string? error)
    {
        assets = new List<SumGunDataSO>();
        error = null;
        if (!File.Exists(path))
        {
            error = $"{path}: the file does not exist";
            return false;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            JsonElement guns = doc.RootElement.GetProperty("guns");
            int i = 0;
            foreach (JsonElement g in guns.EnumerateArray())
            {
                var a = new SumGunDataSO();
                a.GunInfo.weaponID = g.GetProperty("weaponID").GetInt32();
                a.GunInfo.weaponName = g.GetProperty("weaponName").GetString() ?? "";
                a.ammoData.damage = Finite(g, "damage");
                a.ammoData.speed = Finite(g, "speed");
                a.ammoData.force = Finite(g, "force");
                a.GunInfo.fireRate = Finite(g, "fireRate");
                a.GunInfo.bulletMag = g.GetProperty("bulletMag").GetInt32();
                a.GunInfo.aimScopeRate = Finite(g, "aimScopeRate");
                a.GunInfo.defaultSpreadDegree = Finite(g, "defaultSpreadDegree");
                if (a.GunInfo.fireRate <= 0f || a.GunInfo.aimScopeRate <= 0f)
                    throw new FormatException($"gun {i}: fireRate and aimScopeRate must be above 0");
                assets.Add(a);
                i++;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            assets.Clear();
            error = $"{path}: {e.Message}";
            return false;
        }
    }

    static float Finite(JsonElement g, string name)
    {
        float v = g.GetProperty(name).GetSingle();
        if (!float.IsFinite(v)) throw new FormatException($"{name} is not a finite number");
        return v;
    }
}
