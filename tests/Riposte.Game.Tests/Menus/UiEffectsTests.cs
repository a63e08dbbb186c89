/*
 * Runs the small visual effects frame by frame and compares their values with hand-worked ones.
 * Most tests build a `Stage`, whose scene callback makes a canvas and lets the test hang its
 * elements on it; the marker test uses a flat world with a player instead. Sixty frames are about
 * one second, which is how frame counts turn into curve times. Setting the time scale to 0
 * separates effects that run in game time from those that run in real time.
 */
using System.Numerics;
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Menus.Effects;
using Riposte.Game.Weapons;

namespace Riposte.Game.Tests.Menus;

public sealed class UiEffectsTests
{
    /// <summary>A world with one screen canvas to hang elements on.</summary>
    sealed class Stage : IDisposable
    {
        public readonly GameRun Run = new();
        public Canvas Canvas = null!;

        /// <summary>
        /// `LoadScene` runs the callback before it returns, so `Canvas` and whatever `build`
        /// assigns are set once the constructor ends. The canvas is made first because `build`
        /// hangs its elements on it.
        /// </summary>
        public Stage(Action<Stage>? build = null)
        {
            Run.World.Scenes.Register("Stage", _ =>
            {
                Canvas = UiFactory.Canvas("Canvas");
                build?.Invoke(this);
            });
            Run.World.Scenes.LoadScene("Stage");
        }

        public Image Image(string name = "Image") => UiFactory.Image(Canvas.Transform, name, Color.White, new Vector2(100f, 100f));
        public void Step(int frames = 1) => Run.Step(frames);
        public void Dispose() => Run.Dispose();
    }

    // Alpha 1 at 0 s down to 0 at 1 s: a flash.
    static AnimationCurve Flash() => AnimationCurve.Linear(0f, 1f, 1f, 0f);

    [Fact]
    public void A_fade_not_played_on_start_shows_nothing_until_restarted()
    {
        ImageFade fade = null!;
        Text text = null!;
        using var s = new Stage(st =>
        {
            Image img = st.Image();
            text = UiFactory.Text(img.Transform, "Label", "x");
            // The settings are given before the component is attached, so they are in place when
            // it wakes.
            fade = img.GameObject.AddComponent(new ImageFade { fadeCurve = Flash(), OnAwake = false });
        });
        s.Step(30);
        // The end time comes from the curve's last key, here at 1 s.
        Assert.Equal(1f, fade.curveEndTime);
        Assert.Equal(0f, fade.img!.Color.A);
        Assert.Same(text, fade.Text);
        Assert.Equal(0f, text.Color.A);

        fade.ReShowImg();
        // The first frame after a restart shows the value at time 0, and time moves on from there.
        s.Step();
        Assert.Equal(1f, fade.img.Color.A);
        // This is the 30th frame, which reads the curve at 29/60 s: 1 - 0.483 = 0.517.
        s.Step(29);
        Assert.InRange(fade.currentAlpha, 0.49f, 0.53f);
        // A restart mid-fade starts over from the first key.
        fade.curveTime = 0f;
        s.Step();
        Assert.Equal(1f, fade.currentAlpha);
        s.Step(120);
        Assert.Equal(0f, fade.currentAlpha);
        // Time stops within a frame past the end.
        Assert.InRange(fade.curveTime, fade.curveEndTime, fade.curveEndTime + GameRun.Dt + 1e-4f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_curve_holds_its_last_value_or_starts_over_when_looping(bool looping)
    {
        ImageFade fade = null!;
        using var s = new Stage(st => fade = st.Image().GameObject.AddComponent(new ImageFade
        {
            fadeCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.85f), OnAwake = true, looping = looping,
        }));
        // Ninety frames are 1.5 s on a curve of 1 s. Looping leaves about 0.5 s, so alpha is near
        // 0.85 × 0.5 = 0.425; otherwise the last key's 0.85 stays.
        s.Step(90);
        if (looping)
        {
            Assert.InRange(fade.curveTime, 0.4f, 0.55f);
            Assert.InRange(fade.currentAlpha, 0.3f, 0.5f);
        }
        else
        {
            Assert.Equal(0.85f, fade.currentAlpha, 3);
            Assert.Equal(0.85f, fade.img!.Color.A, 3);
        }
    }

    [Fact]
    public void A_fade_without_keys_does_nothing_and_ends_after_ten_seconds()
    {
        ImageFade fade = null!;
        using var s = new Stage(st => fade = st.Image().GameObject.AddComponent(new ImageFade { fadeCurve = new AnimationCurve() }));
        s.Step(5);
        // With no last key to read, the end time falls back to 10 s and the image keeps the alpha
        // 1 it was made with.
        Assert.Equal(10f, fade.curveEndTime);
        Assert.Equal(1f, fade.img!.Color.A);
    }

    [Fact]
    public void A_fade_runs_in_game_time_and_holds_while_paused()
    {
        ImageFade fade = null!;
        using var s = new Stage(st => fade = st.Image().GameObject.AddComponent(new ImageFade { fadeCurve = Flash(), OnAwake = true }));
        s.Step(10);
        float held = fade.curveTime;
        // From here frames still run but game time stands still, so the curve time must stay
        // exactly equal.
        Time.TimeScale = 0f;
        s.Step(30);
        Assert.Equal(held, fade.curveTime);
    }

    [Fact]
    public void Expand_scales_by_the_asset_curve_and_starts_over_when_enabled_again()
    {
        ImageExpand expand = null!;
        using var s = new Stage(st =>
        {
            Image img = st.Image();
            img.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            // The asset's curve replaces the component's own.
            expand = img.GameObject.AddComponent(new ImageExpand
            {
                scaleCurve = AnimationCurve.Constant(0f, 1f, 9f),
                ACSO = new AnimCurveSO { animCurve = AnimationCurve.Linear(0f, 1.5f, 0.5f, 1f) },
            });
        });
        s.Step();
        // The curve starts at 1.5 and multiplies the scale the object had at the beginning: 2 ×
        // 1.5 = 3 and 1 × 1.5 = 1.5. The component's own constant 9 would give 18.
        Assert.Equal(new Vector3(3f, 3f, 1.5f), expand.Transform.LocalScale);
        // A second later the curve is past its last key at 0.5 s, so the factor is 1 and the
        // object is back at its own scale.
        s.Step(60);
        Assert.Equal(new Vector3(2f, 2f, 1f), expand.Transform.LocalScale);
        // Switching the object off and on sends the curve back to its start, so the rate is 1.5
        // again instead of the 1 it had ended on.
        expand.GameObject.SetActive(false);
        expand.GameObject.SetActive(true);
        s.Step();
        Assert.Equal(1.5f, expand.expandRate, 3);
    }

    [Fact]
    public void Rotate_turns_about_z_in_real_time_while_paused()
    {
        ImageRotate spin = null!;
        using var s = new Stage(st => spin = st.Image().GameObject.AddComponent(new ImageRotate { rotateSpeed = 30f }));
        Time.TimeScale = 0f;
        s.Step(60);
        // 30 degrees a second for 60 frames gives 30 degrees although game time is stopped.
        // `DeltaAngle` compares the angles as a signed turn, so wrapping at 360 does not matter.
        Assert.Equal(30f, MathUtil.DeltaAngle(0f, spin.Transform.LocalEulerAngles.Z), 1);
        // The rectangle's own rotation must agree with the transform in size and sign.
        Assert.Equal(30f, spin.GetComponent<RectTransform>()!.Rotation, 1);
    }

    [Fact]
    public void A_panel_fades_in_on_show_in_real_time_and_out_before_hiding()
    {
        PanelFader fader = null!;
        using var s = new Stage(st => fader = st.Image().GameObject.AddComponent<PanelFader>());
        Time.TimeScale = 0f;
        Assert.NotNull(fader.canvasGroup);
        // Three frames are 0.05 s of the default 0.2 s fade, so alpha is about 0.25. Twelve more
        // bring it to 0.25 s, past the end.
        s.Step(3);
        Assert.InRange(fader.canvasGroup!.Alpha, 0.2f, 0.5f);
        s.Step(12);
        Assert.Equal(1f, fader.canvasGroup.Alpha);

        fader.FadeOutAndHide(0.5f);
        // Fifteen frames are 0.25 s of the 0.5 s fade, so alpha is about a half. The object has to
        // stay active until the fade is done, or the panel would vanish at once.
        s.Step(15);
        Assert.InRange(fader.canvasGroup.Alpha, 0.4f, 0.55f);
        Assert.True(fader.GameObject.ActiveSelf);
        s.Step(20);
        Assert.Equal(0f, fader.canvasGroup.Alpha);
        Assert.False(fader.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_panel_hidden_mid_fade_out_stays_hidden_and_fades_in_from_zero_when_shown()
    {
        PanelFader fader = null!;
        using var s = new Stage(st => fader = st.Image().GameObject.AddComponent<PanelFader>());
        s.Step(20);
        // The duration 0 is not an instant hide: after 6 frames the panel is still part of the way
        // through.
        fader.FadeOutAndHide(0f);
        s.Step(6);
        float mid = fader.canvasGroup!.Alpha;
        Assert.InRange(mid, 0.2f, 0.8f);
        fader.GameObject.SetActive(false);
        // The fade must not run on while the object is off, so alpha stays at the value it was cut
        // at.
        s.Step(30);
        Assert.False(fader.GameObject.ActiveSelf);
        Assert.Equal(mid, fader.canvasGroup.Alpha);

        fader.GameObject.SetActive(true);
        // Checked before any further frame: enabling the panel itself drops alpha to about 0, so
        // the old half-faded value is never drawn.
        Assert.InRange(fader.canvasGroup.Alpha, 0f, 0.1f);
        // FadeIn(0) takes the default 0.2 s.
        fader.FadeIn(0f);
        // Six frames are 0.1 s, half of 0.2 s. Sixteen in all are past the end, so alpha is
        // exactly 1.
        s.Step(6);
        Assert.InRange(fader.canvasGroup.Alpha, 0.4f, 0.6f);
        s.Step(10);
        Assert.Equal(1f, fader.canvasGroup.Alpha);
    }

    [Theory]
    [InlineData(30f, 2f)]
    [InlineData(50f, 3f)]
    public void A_marker_grows_with_its_distance_from_the_player(float distance, float factor)
    {
        using var run = GameRun.Flat();
        var marker = new GameObject("Marker");
        marker.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        KeepScale keep = marker.AddComponent<KeepScale>();
        // Without gravity the player stays where it is, so the distance is the one set on the next
        // line.
        run.Body.UseGravity = false;
        marker.Transform.Position = run.Root.Position + new Vector3(0f, 0f, distance);
        run.Step();
        Assert.Equal(distance, keep.currentDistance, 2);
        // The factor applies to the marker's starting scale: 0.5 × 2 = 1 at 30 m and 0.5 × 3 = 1.5
        // at 50 m.
        Assert.Equal(0.5f * factor, marker.Transform.LocalScale.X, 3);

        // Nearer than the minimum it keeps the size it had.
        marker.Transform.Position = run.Root.Position + new Vector3(0f, 0f, 5f);
        run.Step();
        Assert.Equal(0.5f * factor, marker.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_backdrop_scrolls_its_material_or_its_raw_image_in_game_time()
    {
        BGScroller onMesh = null!, onImage = null!;
        using var s = new Stage(st =>
        {
            var quad = new GameObject("Quad");
            quad.AddComponent<MeshFilter>().Mesh = Mesh.Primitive(PrimitiveType.Quad);
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material { MainTextureOffset = new Vector2(0.5f, 0f) };
            onMesh = quad.AddComponent<BGScroller>();
            var raw = UiFactory.Rect(st.Canvas.Transform, "Raw", new Vector2(10f, 10f)).GameObject.AddComponent<RawImage>();
            onImage = raw.GameObject.AddComponent(new BGScroller { scrollSpeed = new Vector2(0f, 0.5f) });
        });
        s.Step(60);
        // The scroller adds to the offset the material started with: 0.5, less 0.1 after one
        // second at its default speed.
        Assert.Equal(0.5f - 0.1f, onMesh.targetMaterial!.MainTextureOffset.X, 3);
        // With a raw image the same component moves the UV rectangle: 0.5 a second for one second.
        Assert.Equal(0.5f, onImage.GetComponent<RawImage>()!.UvRect.Y, 3);
        Time.TimeScale = 0f;
        s.Step(30);
        Assert.Equal(0.5f, onImage.currentOffset.Y, 3);
    }

    [Fact]
    public void A_label_faces_the_camera_shows_its_name_and_hides_behind_a_wall()
    {
        DetailPanel label = null!;
        GameObject wall = null!;
        using var s = new Stage(st =>
        {
            var eye = new GameObject("Eye") { Tag = GameTags.MainCamera };
            eye.AddComponent<Camera>();
            Canvas canvas = UiFactory.WorldCanvas(null, "Label", new Vector2(200f, 80f));
            canvas.Transform.Position = new Vector3(4f, 0f, 10f);
            UiFactory.Text(canvas.Transform, "Name", "");
            label = canvas.GameObject.AddComponent(new DetailPanel { objName = "城市竞技场" });
            // The wall's centre is halfway between the eye at the origin and the label at (4, 0,
            // 10), so it blocks the line of sight once it is switched on.
            wall = GameRun.Block("Wall", new Vector3(2f, 0f, 5f), new Vector3(3f, 3f, 0.2f));
            wall.SetActive(false);
        });
        s.Step();
        Assert.Equal("城市竞技场", label.detailText!.Value);
        // The eye sits at the origin, so the negated label position points at it. A dot product
        // near 1 means the label's forward axis points the same way.
        Vector3 toEye = Vector3.Normalize(-label.Transform.Position);
        Assert.True(Vector3.Dot(label.Transform.Forward, toEye) > 0.999f);
        Assert.False(label.occluded);
        Assert.Equal(1f, label.GetComponent<CanvasGroup>()!.Alpha);

        wall.SetActive(true);
        s.Step(10);
        Assert.True(label.occluded);
        Assert.Equal(0f, label.GetComponent<CanvasGroup>()!.Alpha);
    }
}
