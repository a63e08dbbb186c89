/*
 * Covers the path from a CSV of gun values to the game's weapon assets: the importer on its own,
 * the --import-guns command that writes guns.json beside the CSV, and the reading of that JSON at
 * game start. Accepted and Refused hold the file layouts as text, built from the Header, Free,
 * Rifle and Smg constants; Refused feeds both the importer test and the command-line test, so a
 * new fault there must hold for both. The recurring rule is all or nothing: a faulty file changes
 * neither assets nor JSON, and its message names the line and column.
 */
using System.Text;
using Riposte.Engine.Core;
using Riposte.Game.Content;
using Riposte.Game.Tests.CommandLine;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Weapons;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters here
/// because RunProgram runs the whole program inside the test process.
/// </summary>
[Collection(nameof(ProgramRunCollection))]
public sealed class GunImportTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own empty directory
    /// and Dispose removes it with whatever the program wrote.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("riposte-guns-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    const string Header = "weaponID,weaponName,damage,speed,force,fireRate,bulletMag,aimScopeRate,defaultSpreadDegree";
    const string Free = "int,text,float,float,float,float,int,float,float\ndescription,,,,,,,,\n";
    const string Rifle = "1,Rifle,25,1000,6,10,30,1.4,10";
    const string Smg = "2,SMG,15,900,3,16,40,1.25,14";

    static CSVToGameData Importer(string text, int assets = 3)
    {
        var importer = new CSVToGameData { csvFile = text, csvName = "guns.csv" };
        // The starting values act as markers. IDs from 100 cannot clash with imported ones, and a
        // name still reading "old" plus its index shows that the asset was not written.
        for (int i = 0; i < assets; i++)
            importer.SGDList.Add(new SumGunDataSO { GunInfo = new GunInfoData { weaponID = 100 + i, weaponName = "old" + i, fireRate = 1f, bulletMag = 1 } });
        importer.InitializeFieldMappings();
        return importer;
    }

    /// <summary>
    /// Every layout carries the same two guns, so one set of assertions serves them all. Completely
    /// empty lines use up no asset: in the last layout the SMG still lands at index 1 despite the
    /// gaps.
    /// </summary>
    public static TheoryData<string, string> Accepted => new()
    {
        { "plain", Header + "\n" + Free + Rifle + "\n" + Smg + "\n" },
        { "CRLF", (Header + "\n" + Free + Rifle + "\n" + Smg + "\n").Replace("\n", "\r\n") },
        { "byte-order mark", "\uFEFF" + Header + "\n" + Free + Rifle + "\n" + Smg },
        { "spaces around names and values", Header.Replace(",", " , ") + " \n" + Free + Rifle.Replace(",", " ,  ") + "\n" + Smg + "\n" },
        { "unknown columns and empty lines", Header + ",note\n\n" + Free + "\n" + Rifle + ",x\n" + Smg + ",\"a, b\"\n\n" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepted_layouts_import_the_same_values(string layout, string text)
    {
        CSVToGameData importer = Importer(text);
        Assert.True(importer.CSVToGunData(), layout + ": " + importer.Error);
        SumGunDataSO rifle = importer.SGDList[0], smg = importer.SGDList[1];
        Assert.Equal((1, "Rifle", 25f, 1000f, 6f), (rifle.GunInfo.weaponID, rifle.GunInfo.weaponName, rifle.ammoData.damage, rifle.ammoData.speed, rifle.ammoData.force));
        Assert.Equal((10f, 30, 1.4f, 10f), (rifle.GunInfo.fireRate, rifle.GunInfo.bulletMag, rifle.GunInfo.aimScopeRate, rifle.GunInfo.defaultSpreadDegree));
        Assert.Equal((2, "SMG", 16f, 40), (smg.GunInfo.weaponID, smg.GunInfo.weaponName, smg.GunInfo.fireRate, smg.GunInfo.bulletMag));
        // Two data lines for three assets: an asset without a line keeps its old values.
        Assert.Equal("old2", importer.SGDList[2].GunInfo.weaponName);
    }

    [Fact]
    public void A_quoted_cell_is_one_cell_and_a_blank_line_keeps_its_asset()
    {
        // The line of three spaces is not an empty line: it counts as a row and uses up an index,
        // so the SMG goes to index 2. Replacing "2," only changes the weaponID, as that text
        // occurs once in Smg.
        CSVToGameData importer = Importer(Header + "\n" + Free + "1,\"Rifle, long\",25,1000,6,10,30,1.4,10\n   \n" + Smg.Replace("2,", "3,") + "\n");
        Assert.True(importer.CSVToGunData(), importer.Error);
        Assert.Equal("Rifle, long", importer.SGDList[0].GunInfo.weaponName);
        // The blank line takes index 1 and leaves it alone; the next line writes index 2.
        Assert.Equal("old1", importer.SGDList[1].GunInfo.weaponName);
        Assert.Equal("SMG", importer.SGDList[2].GunInfo.weaponName);
    }

    public static TheoryData<string, string, string> Refused => new()
    {
        // Lines as an editor counts them: the header is line 1, free lines 2 and 3.
        { "not a number", Header + "\n" + Free + Rifle.Replace(",25,", ",lots,") + "\n", "line 4, column 3 (damage)" },
        { "NaN", Header + "\n" + Free + Rifle + "\n" + Smg.Replace(",15,", ",NaN,") + "\n", "line 5, column 3 (damage)" },
        { "infinity", Header + "\n" + Free + Rifle.Replace(",1000,", ",Infinity,") + "\n", "line 4, column 4 (speed)" },
        { "float out of range", Header + "\n" + Free + Rifle.Replace(",6,", ",1e39,") + "\n", "line 4, column 5 (force)" },
        { "integer out of range", Header + "\n" + Free + Rifle.Replace(",30,", ",3000000000,") + "\n", "line 4, column 7 (bulletMag)" },
        { "fraction in an integer column", Header + "\n" + Free + Rifle.Replace(",30,", ",30.5,") + "\n", "line 4, column 7 (bulletMag)" },
        { "empty cell", Header + "\n" + Free + Rifle.Replace(",Rifle,", ",,") + "\n", "line 4, column 2 (weaponName)" },
        { "short row", Header + "\n" + Free + "1,Rifle,25,1000\n", "line 4, column 5 (force)" },
        { "long row", Header + "\n" + Free + Rifle + ",9\n", "line 4, column 10 (?)" },
        { "more lines than assets", Header + "\n" + Free + Rifle + "\n" + Smg + "\n3,X,1,1,1,1,1,1,1\n4,Y,1,1,1,1,1,1,1\n", "line 7, column 1 (weaponID)" },
        { "the three-column example", "weaponID,weaponName,damage\n\n\n3,Rifle,25\n", "line 1, column 4 (speed)" },
        { "duplicate weaponID", Header + "\n" + Free + Rifle + "\n" + Smg.Replace("2,", "1,") + "\n", "line 5, column 1 (weaponID)" },
        { "fireRate 0", Header + "\n" + Free + Rifle.Replace(",10,30,", ",0,30,") + "\n", "line 4, column 6 (fireRate)" },
        { "aimScopeRate negative", Header + "\n" + Free + Rifle.Replace(",1.4,", ",-1,") + "\n", "line 4, column 8 (aimScopeRate)" },
        { "empty lines before the fault", Header + "\n\n" + Free + "\n\n" + Rifle.Replace(",25,", ",x,") + "\n", "line 7, column 3 (damage)" },
        { "a column named twice", Header + ",damage\n" + Free + Rifle + ",3\n", "line 1, column 10 (damage)" },
        { "a column without a name", Header + ",\n" + Free + Rifle + ",3\n", "line 1, column 10 (?)" },
        { "broken quoting", Header + "\n" + Free + "1,\"Rif\"le,25,1000,6,10,30,1.4,10\n", "line 4" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_faulty_file_is_refused_whole_with_its_line_and_column(string fault, string text, string where)
    {
        CSVToGameData importer = Importer(text);
        Assert.False(importer.CSVToGunData(), fault);
        // The prefix is csvName from Importer. StartsWith leaves the explanation after the
        // position free to change.
        Assert.StartsWith("guns.csv " + where, importer.Error);
        // Nothing was written, not even the lines before the fault.
        Assert.Equal(new[] { "old0", "old1", "old2" }, importer.SGDList.Select(a => a.GunInfo.weaponName));
        // Importer sets no ammo values, so a damage of 0 means untouched; a rifle written before
        // the fault was found would show 25.
        Assert.All(importer.SGDList, a => Assert.Equal(0f, a.ammoData.damage));
    }

    [Fact]
    public void No_text_is_a_warning_and_imports_nothing()
    {
        using var log = new LogCapture();
        // Built by hand rather than through Importer: with no text, no assets and no
        // InitializeFieldMappings call, the import must still return false instead of throwing.
        var importer = new CSVToGameData { csvFile = null };
        Assert.False(importer.CSVToGunData());
        Assert.Contains("csvFile 为 null！", log.Of(LogLevel.Warning));
    }

    /// <summary>
    /// Runs the program in this process with its two output streams captured, so the tests can
    /// compare exit code, standard output and standard error without starting an executable.
    /// </summary>
    static (int code, string stdout, string stderr) RunProgram(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void The_command_line_refuses_with_one_line_and_leaves_the_json_byte_for_byte(string fault, string text, string where)
    {
        if (fault == "more lines than assets")
        {
            // The game has a roster's worth of assets, one more line than that.
            text = Header + "\n" + Free + string.Join("\n", Enumerable.Range(0, WeaponRoster.Count + 1).Select(i => $"{i},G{i},1,1,1,1,1,1,1")) + "\n";
            where = $"line {4 + WeaponRoster.Count}, column 1 (weaponID)";
        }
        string csv = Path.Combine(dir, "guns.csv");
        string json = Path.Combine(dir, "guns.json");
        File.WriteAllText(csv, text, new UTF8Encoding(false));
        // The content is no valid gun file on purpose: any rewrite, even one that saved unchanged
        // guns, would alter these bytes.
        byte[] before = Encoding.UTF8.GetBytes("{ \"kept\": true }\n");
        File.WriteAllBytes(json, before);

        var (code, stdout, stderr) = RunProgram("--import-guns", csv);

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // Assert.Single also fails on a second line, such as a stack trace or a follow-up error.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(csv + " " + where, line);
        Assert.Equal(before, File.ReadAllBytes(json));
        // A refused import must not leave a temporary file beside the JSON either.
        Assert.False(File.Exists(json + ".tmp"), fault);
    }

    [Fact]
    public void A_missing_file_exits_2_and_a_good_one_writes_the_json_beside_it()
    {
        var (code, _, stderr) = RunProgram("--import-guns", Path.Combine(dir, "none.csv"));
        Assert.Equal(2, code);
        Assert.Contains("none.csv", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));

        string csv = Path.Combine(dir, "guns.csv");
        File.WriteAllText(csv, Header + "\n" + Free + Rifle + "\n");
        // Opened after the failing run, so it holds messages of the good run only. The success
        // message goes to the log, which is why standard output is expected to be empty.
        using var log = new LogCapture();
        var (ok, stdout, err) = RunProgram("--import-guns", csv);
        Assert.Equal((0, "", ""), (ok, stdout, err));
        Assert.Contains("SO枪械数据初始化完成！", log.Of(LogLevel.Info));
        // Reads the file back through the game's own reader, so writer and reader are checked
        // against each other.
        Assert.True(GunDataFile.TryRead(Path.Combine(dir, "guns.json"), out List<SumGunDataSO> saved, out string? error), error);
        // The first line is the CSV's; the others are the roster's until a CSV gives them values.
        Assert.Equal(WeaponRoster.Count, saved.Count);
        Assert.Equal(("Rifle", 25f), (saved[0].GunInfo.weaponName, saved[0].ammoData.damage));
        Assert.Equal(WeaponRoster.Names[1], saved[1].GunInfo.weaponName);
    }

    /// <summary>
    /// Walks up from the test binaries to the first directory holding both the wanted file and
    /// Riposte.sln. Asking for the solution as well keeps a copy of the data in a build output
    /// directory from being picked up.
    /// </summary>
    static string RepoFile(string relative)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, relative);
            if (File.Exists(candidate) && File.Exists(Path.Combine(d.FullName, "Riposte.sln"))) return candidate;
        }
        throw new FileNotFoundException(relative);
    }

    [Fact]
    public void The_committed_csv_reproduces_the_committed_json()
    {
        string csv = Path.Combine(dir, "guns.csv");
        File.Copy(RepoFile("data/guns.csv"), csv);
        var (code, _, stderr) = RunProgram("--import-guns", csv);
        Assert.True(code == 0, stderr);
        // Compared byte for byte, so an edit to data/guns.csv must be committed together with the
        // JSON the command writes from it, and so must a change to the JSON format.
        Assert.Equal(File.ReadAllBytes(RepoFile("data/guns.json")), File.ReadAllBytes(Path.Combine(dir, "guns.json")));
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("not JSON", "{ guns: [")]
    [InlineData("a field missing", "{ \"guns\": [ { \"weaponID\": 0 } ] }")]
    [InlineData("fireRate 0", "{ \"guns\": [ { \"weaponID\": 0, \"weaponName\": \"k\", \"damage\": 1, \"speed\": 1, \"force\": 1, \"fireRate\": 0, \"bulletMag\": 1, \"aimScopeRate\": 1, \"defaultSpreadDegree\": 0 } ] }")]
    public void Saved_data_that_cannot_be_read_is_one_error_and_guns_that_fire_blanks(string fault, string? content)
    {
        string json = Path.Combine(dir, "guns.json");
        // A null content stands for the file not existing at all.
        if (content is not null) File.WriteAllText(json, content);
        using var log = new LogCapture();
        List<SumGunDataSO> assets = WeaponRoster.ReadSaved(json);
        Assert.Single(log.Of(LogLevel.Error));
        Assert.Equal(WeaponRoster.Names, assets.Select(a => a.GunInfo.weaponName));
        // The fallback keeps the roster's names and order, does no damage, and has a positive fire
        // rate, since the cooldown is one second divided by that rate.
        Assert.All(assets, a => Assert.True(a.ammoData.damage == 0f && a.GunInfo.fireRate > 0f, fault));
    }

    [Fact]
    public void The_game_reads_the_saved_assets_in_roster_order_and_weapons_edit_only_their_copy()
    {
        using var run = new GameRun();
        List<SumGunDataSO> list = WeaponRoster.SGDList(run.World);
        Assert.Equal(WeaponRoster.Names, list.Select(a => a.GunInfo.weaponName));
        // The weaponID equals the position in the list, so code may use either as the index.
        Assert.Equal(Enumerable.Range(0, WeaponRoster.Count), list.Select(a => a.GunInfo.weaponID));
        Assert.All(list, a => Assert.True(a.GunInfo.fireRate > 0f && a.ammoData.damage > 0f));
        // Every gun has a recoil pattern of its own; the launcher's is one kick of 3 degrees a shot.
        Assert.All(list.Skip(1), a => Assert.True(a.GunInfo.recoilCurve!.animCurve!.Length >= (a.GunInfo.weaponID == WeaponRoster.RocketLauncher ? 2 : 3)));
        // The first entry, the knife, is skipped because it has no recoil to check; the others
        // must not share a curve.
        Assert.Equal(list.Count - 1, list.Skip(1).Select(a => a.GunInfo.recoilCurve).Distinct().Count());

        using var w = new WeaponRun();
        KnifeController knife = w.Knife;
        // Read before the edits below. The knife's working values are then changed, and the asset
        // behind them must keep its own, or one weapon's changes would leak into the saved data.
        float damage = knife.SumGunDataSO!.ammoData.damage;
        knife.clip!.fireRate = 99f;
        knife.ammoData.damage = 1f;
        Assert.NotEqual(99f, knife.SumGunDataSO.GunInfo.fireRate);
        Assert.Equal(damage, knife.SumGunDataSO.ammoData.damage);
    }
}
