using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;

namespace Riposte.Game.Hud;

/// <summary>Shows a picture's frame only while the camera drawing into it runs, so no stale view is left on screen.</summary>
public sealed class CameraFrame : Component
{
    public Camera? source;

    protected override void LateUpdate()
    {
        bool on = source.Alive() && source!.Enabled;
        Transform t = Transform;
        SetShown(t, on);
    }

    static void SetShown(Transform t, bool on)
    {
        if (t.GameObject.GetComponent<Graphic>() is { } g && g.Enabled != on) g.Enabled = on;
        for (int i = 0; i < t.ChildCount; i++) SetShown(t.GetChild(i), on);
    }
}
