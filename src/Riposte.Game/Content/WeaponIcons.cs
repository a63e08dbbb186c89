using Riposte.Engine.Rendering;
using Riposte.Engine.UI;

namespace Riposte.Game.Content;

/// <summary>
/// Flat white side views of the knife and the guns for the HUD (tinted by the image), drawn in code from boxes on a
/// 64×20 grid, muzzle to the right. Made once per process and shared.
/// </summary>
public static class WeaponIcons
{
    const int GridW = 64, GridH = 20, Scale = 4, Samples = 4;

    // x, y (from the top), width, height, and a lean: how far the bottom edge sits left of the top one.
    static readonly (float X, float Y, float W, float H, float Lean)[][] Shapes =
    {
        // Knife: a blade narrowing to the point, guard, grip.
        new[] { (30f, 8f, 22f, 4f, 0f), (52f, 8.5f, 4f, 2.5f, 0f), (56f, 9f, 3f, 1.5f, 0f), (27f, 5f, 3f, 10f, 0f), (13f, 8f, 14f, 5f, 0f) },
        // Rifle: stock, receiver, barrel, curved magazine, grip, sight.
        new[] { (4f, 7f, 12f, 6f, 0f), (16f, 6f, 26f, 6f, 0f), (42f, 7.5f, 18f, 2.5f, 0f), (31f, 12f, 5f, 7f, -2f), (21f, 12f, 4f, 6f, 2f), (24f, 4f, 10f, 2f, 0f) },
        // SMG: short body, stub barrel, long straight magazine, grip, folded stock.
        new[] { (14f, 6f, 24f, 6f, 0f), (38f, 7.5f, 10f, 2.5f, 0f), (30f, 12f, 4f, 8f, 0f), (18f, 12f, 4f, 6f, 2f), (6f, 7f, 8f, 2f, 0f), (4f, 7f, 2f, 6f, 0f) },
        // Pump rifle: stock, receiver, long barrel, pump grip under it.
        new[] { (4f, 7f, 12f, 6f, 0f), (16f, 6f, 16f, 6f, 0f), (32f, 6.5f, 28f, 2.5f, 0f), (36f, 9.5f, 12f, 3f, 0f), (21f, 12f, 4f, 6f, 2f) },
        // Revolver: barrel, frame, cylinder, hammer, angled grip.
        new[] { (30f, 6f, 20f, 3f, 0f), (20f, 5f, 10f, 7f, 0f), (22f, 4f, 9f, 8f, 0f), (18f, 3f, 3f, 3f, 0f), (16f, 11f, 6f, 8f, 4f) },
        // Shotgun: stock, receiver, thick barrel with the tube under it, pump.
        new[] { (4f, 7f, 12f, 6f, 0f), (16f, 6f, 14f, 6f, 0f), (30f, 6f, 30f, 3f, 0f), (30f, 9.5f, 26f, 2f, 0f), (34f, 9f, 12f, 4f, 0f), (20f, 12f, 4f, 6f, 2f) },
        // Bolt sniper: stock, body, long thin barrel, scope on top, bolt handle.
        new[] { (2f, 8f, 14f, 5f, 0f), (16f, 7f, 18f, 5f, 0f), (34f, 8f, 28f, 2f, 0f), (18f, 2f, 16f, 3.5f, 0f), (22f, 5.5f, 2f, 1.5f, 0f), (30f, 5.5f, 2f, 1.5f, 0f), (14f, 11f, 2f, 3f, 0f), (21f, 12f, 4f, 6f, 2f) },
        // Laser rifle: bulky body, emitter with rings, battery, grip, sight.
        new[] { (6f, 6f, 10f, 7f, 0f), (16f, 5f, 24f, 8f, 0f), (40f, 7f, 14f, 4f, 0f), (44f, 5.5f, 2f, 7f, 0f), (50f, 5.5f, 2f, 7f, 0f), (54f, 8f, 6f, 2f, 0f), (28f, 13f, 8f, 4f, 0f), (20f, 13f, 4f, 5f, 2f), (22f, 2.5f, 10f, 2.5f, 0f) },
        // Rocket launcher: flared back, long tube, warhead, box sight, two grips.
        new[] { (2f, 3.5f, 2f, 11f, 0f), (4f, 4.5f, 3f, 9f, 0f), (7f, 5.5f, 47f, 7f, 0f), (54f, 6.5f, 7f, 5f, 0f), (26f, 1.5f, 7f, 4f, 0f), (22f, 12.5f, 4f, 6f, 2f), (38f, 12.5f, 3f, 5f, 0f) },
    };

    static readonly Sprite?[] Made = new Sprite?[Shapes.Length];
    static readonly object Gate = new();

    /// <summary>The icon of a weapon by its id; none for an unknown id.</summary>
    public static Sprite? Get(int weaponID)
    {
        if (weaponID < 0 || weaponID >= Shapes.Length) return null;
        lock (Gate) return Made[weaponID] ??= Draw(weaponID);
    }

    static Sprite Draw(int id)
    {
        int w = GridW * Scale, h = GridH * Scale;
        var tex = new Texture2D(w, h) { Name = "WeaponIcon" + id, Repeat = false };
        var shapes = Shapes[id];
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                int hits = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float gx = (px + (sx + 0.5f) / Samples) / Scale, gy = (py + (sy + 0.5f) / Samples) / Scale;
                        if (Inside(shapes, gx, gy)) hits++;
                    }
                byte a = (byte)(hits * 255 / (Samples * Samples));
                tex.Pixels[py * w + px] = new Color32(255, 255, 255, a);
            }
        tex.Apply();
        return new Sprite(tex) { Name = tex.Name };
    }

    static bool Inside((float X, float Y, float W, float H, float Lean)[] shapes, float x, float y)
    {
        foreach (var s in shapes)
        {
            if (y < s.Y || y > s.Y + s.H) continue;
            float shift = -s.Lean * (y - s.Y) / s.H;
            if (x >= s.X + shift && x <= s.X + s.W + shift) return true;
        }
        return false;
    }
}
