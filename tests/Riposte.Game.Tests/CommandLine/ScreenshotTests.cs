using System.Diagnostics;
using Raylib_cs;

namespace Riposte.Game.Tests.CommandLine;

/// <summary>
/// Each scene drawn in the window after a fixed, seeded run, against the picture kept in Screenshots/: render
/// changes that should not show must not show.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class ScreenshotTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("riposte-shot-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    // A channel may differ by this much (rounding in the software rasteriser) ...
    const int ChannelTolerance = 6;
    // ... and this share of pixels by more (an edge that lands one pixel over).
    const double PixelShareTolerance = 0.002;

    [DisplayTheory]
    [InlineData("StartScreen")]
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
        var (size, newSize, off, worst) = Compare(reference, shot);
        Assert.Equal(size, newSize);
        double share = off / (double)(size.w * size.h);
        if (share > PixelShareTolerance) File.Copy(shot, Path.Combine(Path.GetTempPath(), $"riposte-{scene}-differs.png"), true);
        Assert.True(share <= PixelShareTolerance,
            $"'{scene}': {off} of {size.w * size.h} pixels differ by more than {ChannelTolerance} (worst {worst}); the new picture is in {Path.GetTempPath()}riposte-{scene}-differs.png");
    }

    // Compared in raylib's own buffers: copying two screens of pixels into managed arrays would put large objects on
    // the heap and the collections they bring could disturb allocation checks running alongside.
    static unsafe ((int w, int h) size, (int w, int h) newSize, int off, int worst) Compare(string referencePath, string newPath)
    {
        Assert.True(File.Exists(referencePath), $"no picture at {referencePath}");
        Assert.True(File.Exists(newPath), $"no picture at {newPath}");
        Image a = Raylib.LoadImage(referencePath), b = Raylib.LoadImage(newPath);
        Color* pa = null, pb = null;
        try
        {
            Assert.True(a.Width > 0 && b.Width > 0, "a picture could not be read");
            if (a.Width != b.Width || a.Height != b.Height) return ((a.Width, a.Height), (b.Width, b.Height), 0, 0);
            pa = Raylib.LoadImageColors(a);
            pb = Raylib.LoadImageColors(b);
            int off = 0, worst = 0;
            for (int i = 0, n = a.Width * a.Height; i < n; i++)
            {
                int d = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                worst = Math.Max(worst, d);
                if (d > ChannelTolerance) off++;
            }
            return ((a.Width, a.Height), (b.Width, b.Height), off, worst);
        }
        finally
        {
            if (pa != null) Raylib.UnloadImageColors(pa);
            if (pb != null) Raylib.UnloadImageColors(pb);
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
