using Riposte.Engine.Core;
using Riposte.Engine.UI;
using Riposte.Game.Player;
using Riposte.Game.Weapons;

namespace Riposte.Game.Hud;

/// <summary>
/// A debug readout of the locomotion state, the weapon in hand and the health, one label per line, refreshed ten
/// times a second, until the real HUD exists. A line is rewritten only when what it shows changes at its precision, and the texts of values already
/// shown are kept, so a steady frame builds no strings.
/// </summary>
public sealed class MovementReadout : Component
{
    public const int Speed = 0, Vertical = 1, State = 2, Contact = 3, AirJumps = 4, Weapon = 5, Ammo = 6, Health = 7,
        Yellow = 8, LineCount = 9;

    public float refreshInterval = 0.1f;
    /// <summary>The labels of the lines, in the order of the line constants; a missing one is skipped.</summary>
    public Text?[] lines = new Text?[LineCount];

    [NonSerialized] float untilRefresh;
    [NonSerialized] readonly long[] shownKeys = NewKeys();
    [NonSerialized] readonly Dictionary<long, string>[] texts = NewCaches();
    /// <summary>The weapon line goes by name: the name shown and the texts made for names met.</summary>
    [NonSerialized] string? shownWeapon;
    [NonSerialized] readonly Dictionary<string, string> weaponTexts = new();
    [NonSerialized] readonly char[] buffer = new char[96];
    [NonSerialized] int length;

    // Bounds the kept texts per line; past it a new value is still shown, just not kept.
    const int MaxKeptPerLine = 4096;
    const long NoPlayer = long.MaxValue;
    const long Limit = 1_000_000;
    // The health line packs the maximum below the health: room for maxima up to 99999.
    const long HealthMaxSpan = 100_000;

    const string NoWeapon = "";

    static long[] NewKeys()
    {
        var keys = new long[LineCount];
        Array.Fill(keys, long.MinValue);
        return keys;
    }

    static Dictionary<long, string>[] NewCaches()
    {
        var caches = new Dictionary<long, string>[LineCount];
        for (int i = 0; i < LineCount; i++) caches[i] = new Dictionary<long, string>();
        return caches;
    }

    protected override void Update()
    {
        untilRefresh -= Time.UnscaledDeltaTime;
        if (untilRefresh > 0f) return;
        untilRefresh = refreshInterval;
        ShowMovement(PlayerMove.ins);
        ShowWeapon(SumWeapon.ins?.currentWeaponBase);
        ShowHealth(PlayerHealth.ins);
    }

    void ShowMovement(PlayerMove? pm)
    {
        if (pm is null)
        {
            for (int i = Speed; i <= AirJumps; i++) Show(i, NoPlayer);
            return;
        }
        float vy = pm.myrb?.Velocity.Y ?? 0f;
        Show(Speed, Math.Max(Tenths(pm.moveSpeed), 0) * 1000 + Math.Clamp(Whole(pm.targetSpeed), 0, 999));
        Show(Vertical, Tenths(vy));
        Show(State, (long)pm.state.Value);
        Show(Contact, (pm.isGround.Value ? 1 : 0) | (pm.isSlideWall ? 2 : 0));
        Show(AirJumps, pm.doubleJumpNum);
    }

    void ShowWeapon(WeaponBase? weapon)
    {
        bool has = weapon is not null && !weapon.IsDestroyed;
        ShowWeaponName(has ? weapon!.Name : NoWeapon);
        // The knife keeps a nominal round of its own; it has no magazine to show.
        Show(Ammo, has && weapon is not KnifeController ? Math.Clamp((long)weapon!.currentBullet, 0, Limit) * 2 + (weapon.isReloading ? 1 : 0) : NoPlayer);
    }

    void ShowHealth(PlayerHealth? ph)
    {
        if (ph is null)
        {
            Show(Health, NoPlayer);
            Show(Yellow, NoPlayer);
            return;
        }
        Show(Health, (Math.Max(Tenths(ph.currentHealth), 0) * HealthMaxSpan + Math.Clamp(Whole(ph.maxHealth), 0, HealthMaxSpan - 1)) * 2 + (ph.isDead ? 1 : 0));
        Show(Yellow, Math.Max(Tenths(ph.yellowHealth.Value), 0));
    }

    void ShowWeaponName(string name)
    {
        Text? label = Weapon < lines.Length ? lines[Weapon] : null;
        if (label is null || label.IsDestroyed || ReferenceEquals(shownWeapon, name)) return;
        shownWeapon = name;
        if (!weaponTexts.TryGetValue(name, out string? text))
        {
            length = 0;
            Append("weapon ");
            Append(name.Length == 0 ? "none" : name);
            text = new string(buffer, 0, length);
            if (weaponTexts.Count < MaxKeptPerLine) weaponTexts[name] = text;
        }
        label.Value = text;
    }

    void Show(int line, long key)
    {
        Text? label = line < lines.Length ? lines[line] : null;
        if (label is null || label.IsDestroyed || shownKeys[line] == key) return;
        shownKeys[line] = key;
        Dictionary<long, string> kept = texts[line];
        if (!kept.TryGetValue(key, out string? text))
        {
            Compose(line, key);
            text = new string(buffer, 0, length);
            if (kept.Count < MaxKeptPerLine) kept[key] = text;
        }
        label.Value = text;
    }

    void Compose(int line, long key)
    {
        length = 0;
        if (key == NoPlayer)
        {
            Append(line == Speed ? "no player" : line == Ammo ? "ammo -" : "");
            return;
        }
        switch (line)
        {
            case Speed:
                Append("speed ");
                // Both parts are never negative: a speed is a length, the target is clamped.
                AppendTenths(Math.DivRem(key, 1000, out long target));
                Append(" m/s  (target ");
                AppendInteger(target);
                Append(")");
                break;
            case Vertical:
                Append("vertical ");
                AppendTenths(key);
                Append(" m/s");
                break;
            case State:
                Append("state ");
                Append(((PMenum)key).ToString());
                break;
            case Contact:
                Append("grounded ");
                Append((key & 1) != 0 ? "yes" : "no");
                Append("  wall slide ");
                Append((key & 2) != 0 ? "yes" : "no");
                break;
            case AirJumps:
                Append("air jumps ");
                AppendInteger(key);
                break;
            case Ammo:
                Append("ammo ");
                AppendInteger(key / 2);
                if ((key & 1) != 0) Append("  reloading");
                break;
            case Health:
                Append("health ");
                AppendTenths(Math.DivRem(key / 2, HealthMaxSpan, out long max));
                Append(" / ");
                AppendInteger(max);
                if ((key & 1) != 0) Append("  dead");
                break;
            case Yellow:
                Append("yellow health ");
                AppendTenths(key);
                break;
        }
    }

    /// <summary>The value in tenths as "F1" rounds it (half away from zero); non-numbers show as 0.</summary>
    static long Tenths(float v) => float.IsFinite(v) ? Math.Clamp((long)MathF.Round(v * 10f, MidpointRounding.AwayFromZero), -Limit, Limit) : 0;

    static long Whole(float v) => float.IsFinite(v) ? Math.Clamp((long)MathF.Round(v, MidpointRounding.AwayFromZero), -Limit, Limit) : 0;

    void Append(string s)
    {
        int n = Math.Min(s.Length, buffer.Length - length);
        s.AsSpan(0, n).CopyTo(buffer.AsSpan(length));
        length += n;
    }

    void AppendTenths(long tenths)
    {
        // A value that rounds to zero shows as 0.0, not -0.0.
        if (tenths < 0) Append("-");
        long a = Math.Abs(tenths);
        AppendInteger(a / 10);
        Append(".");
        AppendInteger(a % 10);
    }

    void AppendInteger(long v)
    {
        if (v.TryFormat(buffer.AsSpan(length), out int written, default, System.Globalization.CultureInfo.InvariantCulture))
            length += written;
    }
}
