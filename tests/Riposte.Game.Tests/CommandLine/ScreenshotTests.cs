using System.Diagnostics;
using Raylib_cs;

namespace Riposte.Game.Tests.CommandLine;

/// <summary>
/// Each scene drawn in the window after a fixed, seeded run, against the picture kept in Screenshots/: render
/// changes that should not show must not show.
/// </summary>
public sealed class ScreenshotTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("riposte-shot-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    // A channel may differ by this much (rounding in the software rasteriser) ...
    const int ChannelTolerance = 6;
    // ... and this share of pixels by more (an edge that lands one pixel over).
    const double PixelShareTolerance = 0.002;

    [DisplayTheory]
    [InlineData("TrainingGround")]
    [InlineData("PhysicsDemo")]
    [InlineData("NavDemo")]
    [InlineData("Showcase")]
    public void The_scene_looks_as_it_did(string scene)
    {
        string shot = Path.Combine(dir, scene + ".png");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Riposte.dll"), "--scene", scene, "--frames", "120",
                     "--fixed-dt", "0.016666668", "--seed", "1", "--screenshot", shot })
            psi.ArgumentList.Add(a);
        using (Process p = Process.Start(psi)!)
        {
            Task<string> stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"'{scene}' did not finish in 2 minutes.");
            }
            Assert.True(p.ExitCode == 0, $"'{scene}' exited {p.ExitCode}: {stderr.Result}");
        }

        string reference = Path.Combine(AppContext.BaseDirectory, "Screenshots", scene + ".png");
        var (width, height, expected) = Pixels(reference);
        var (w, h, actual) = Pixels(shot);
        Assert.Equal((width, height), (w, h));

        int off = 0, worst = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            int d = Math.Max(Math.Abs(expected[i].R - actual[i].R),
                Math.Max(Math.Abs(expected[i].G - actual[i].G), Math.Abs(expected[i].B - actual[i].B)));
            worst = Math.Max(worst, d);
            if (d > ChannelTolerance) off++;
        }
        double share = off / (double)expected.Length;
        if (share > PixelShareTolerance) File.Copy(shot, Path.Combine(Path.GetTempPath(), $"riposte-{scene}-differs.png"), true);
        Assert.True(share <= PixelShareTolerance,
            $"'{scene}': {off} of {expected.Length} pixels differ by more than {ChannelTolerance} (worst {worst}); the new picture is in {Path.GetTempPath()}riposte-{scene}-differs.png");
    }

    static unsafe (int width, int height, Color[] pixels) Pixels(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        Image image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0, $"{path} could not be read as an image");
            Color* colors = Raylib.LoadImageColors(image);
            try
            {
                return (image.Width, image.Height, new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray());
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
