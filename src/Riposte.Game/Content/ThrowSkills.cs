using System.Numerics;
using Riposte.Engine;
using Riposte.Engine.Audio;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Menus.Effects;
using Riposte.Game.Skills;

namespace Riposte.Game.Content;

/// <summary>
/// The rig's throw skills, each on its own child of the skill holder: the grenade (25 energy, 4 s, thrown at 25 m/s)
/// and the flash-bang (25 energy, 8 s, 20 m/s), equipped on Q and Shift; and their code-drawn icons.
/// </summary>
public static class ThrowSkills
{
    public const string GrenadeSkillName = "SkillGrenade", FlashBangSkillName = "SkillFlashBang";

    public static void Add(GameObject holder, SkillUser user)
    {
        SceneManager scenes = World.Current.Scenes;
        AudioClip whoosh = GameSounds.Get("throw_whoosh");
        var grenade = new SkillGrenade
        {
            skillName = "手雷",
            description = "投掷手雷；手雷未爆时再次使用可遥控引爆。",
            energyNeed = 25f,
            throwItemSpeed = 25f,
            ItemTemplate = scenes.Template(ThrowableTemplates.GrenadeName),
            ItemThrowClip = whoosh,
            SWIcon = GrenadeIcon(),
        };
        grenade.useCD.maxTime = 4f;
        var flash = new SkillThrowBase
        {
            skillName = "闪光弹",
            description = "致盲视线内的敌人 3.5 秒。",
            energyNeed = 25f,
            throwItemSpeed = 20f,
            ItemTemplate = scenes.HasTemplate(ThrowableTemplates.FlashBangName) ? scenes.Template(ThrowableTemplates.FlashBangName) : null,
            ItemThrowClip = whoosh,
            SWIcon = FlashBangIcon(),
        };
        flash.useCD.maxTime = 8f;
        SkillOn(holder, GrenadeSkillName, grenade);
        SkillOn(holder, FlashBangSkillName, flash);
        // Grenade on Q, flash-bang on Shift, until the movement skills take Q.
        user.currentSkillList.Clear();
        user.currentSkillList.Add(grenade);
        user.currentSkillList.Add(flash);
    }

    /// <summary>The full-screen white that a flash-bang the player looks at shows at once and fades (full for 1.2 s,
    /// gone at 3 s), with the ringing's 2D source; the last child of the HUD canvas, so over the HUD, under the menus.</summary>
    public static Image AddFlashImage(Canvas hud)
    {
        RectTransform rt = UiFactory.Stretched(hud.Transform, FlashBang.FlashImageName);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        image.RaycastTarget = false;
        rt.GameObject.AddComponent(new AudioSource { SpatialBlend = 0f });
        rt.GameObject.AddComponent(new ImageFade { fadeCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1.2f, 1f), new Keyframe(3f, 0f)) });
        return image;
    }

    static void SkillOn(GameObject holder, string name, SkillBase skill)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(holder.Transform, worldPositionStays: false);
        go.AddComponent(new AudioSource { SpatialBlend = 0f, Volume = 0.8f });
        go.AddComponent(skill);
    }

    const int IconSize = 64;

    static Sprite GrenadeIcon() => Icon("GrenadeIcon", (x, y) =>
    {
        float dx = x - 30f, dy = y - 26f;
        if (dx * dx + dy * dy < 19f * 19f) return new Color32(80, 150, 70);
        if (x >= 26 && x < 38 && y >= 44 && y < 50) return new Color32(190, 190, 185);   // cap
        if (x >= 38 && x < 43 && y >= 18 && y < 50) return new Color32(190, 190, 185);   // lever
        float rx = x - 22f, ry = y - 52f;
        float r2 = rx * rx + ry * ry;
        return r2 < 36f && r2 > 12f ? new Color32(210, 210, 205) : default;              // pin ring
    });

    static Sprite FlashBangIcon() => Icon("FlashBangIcon", (x, y) =>
    {
        if (x >= 24 && x < 40 && y >= 10 && y < 46) return (x - 24) % 5 == 0 ? new Color32(150, 152, 158) : new Color32(205, 208, 214);
        if (x >= 27 && x < 37 && y >= 46 && y < 51) return new Color32(120, 122, 128);
        // Rays of the flash.
        float dx = x - 32f, dy = y - 28f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 22f && d < 31f)
        {
            float a = MathF.Atan2(dy, dx) / (MathF.PI / 4f);
            if (MathF.Abs(a - MathF.Round(a)) < 0.12f) return new Color32(255, 240, 150);
        }
        return default;
    });

    /// <summary>A 64² icon; row 0 is the bottom.</summary>
    static Sprite Icon(string name, Func<int, int, Color32> pixel)
    {
        var pixels = new Color32[IconSize * IconSize];
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++) pixels[y * IconSize + x] = pixel(x, y);
        var t = Texture2D.FromPixels(IconSize, IconSize, pixels);
        t.Name = name;
        return new Sprite(t) { Name = name };
    }
}
