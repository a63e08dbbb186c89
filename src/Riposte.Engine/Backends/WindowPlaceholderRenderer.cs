using Raylib_cs;
using Riposte.Engine.Core;

namespace Riposte.Engine.Backends;

/// <summary>Stands in until the scene renderer exists: a background, the scene's name and the frame count.</summary>
internal sealed class WindowPlaceholderRenderer : IFrameRenderer
{
    string sceneName = "";
    string sceneLabel = "";
    readonly char[] frameText = new char[32];

    public void Render(World world)
    {
        Raylib.ClearBackground(new Color(28, 34, 48, 255));
        string name = world.Scenes.ActiveScene.Name;
        if (!ReferenceEquals(name, sceneName))
        {
            sceneName = name;
            sceneLabel = "Scene: " + name;
        }
        Raylib.DrawText(sceneLabel, 24, 24, 32, new Color(235, 235, 235, 255));
        // The buffer is reused each frame, and its 32 characters hold any 64-bit integer; n is the
        // length written.
        world.Time.FrameCount.TryFormat(frameText, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        Raylib.DrawText("Frame " + new string(frameText, 0, n), 24, 68, 24, new Color(250, 200, 80, 255));
        // One pixel per frame, back to zero every 600: frame 1250 draws 50 pixels.
        Raylib.DrawRectangle(24, 110, (int)(world.Time.FrameCount % 600), 12, new Color(90, 170, 250, 255));
    }
}
