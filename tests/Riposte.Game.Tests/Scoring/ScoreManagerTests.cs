/*
 * Runs a ScoreManager inside an EnemyArena and checks how awards become a running total and
 * floating texts. Each test builds its own arena, steps it once, queues awards with
 * AddScoreAndText and steps on, because a batch of awards is paid over later frames. Results are
 * read from currentScore, the score label and the text clones in the arena's world.
 */
using Riposte.Engine.Core;
using Riposte.Engine.Rendering;
using Riposte.Engine.UI;
using Riposte.Game.Foundation;
using Riposte.Game.Scoring;
using Riposte.Game.Tests.Enemies;

namespace Riposte.Game.Tests.Scoring;

public sealed class ScoreManagerTests
{
    /// <summary>
    /// Fractions round up: 12.2 pays 13 and 0.01 pays 1, while 66 stays 66. Zero, negative and NaN
    /// awards pay nothing and must leave no text behind either.
    /// </summary>
    [Theory]
    [InlineData(12.2f, 13)]
    [InlineData(66f, 66)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 0)]
    [InlineData(-5f, 0)]
    [InlineData(float.NaN, 0)]
    public void Awards_are_rounded_up_and_empty_ones_dropped(float award, int paid)
    {
        using var arena = new EnemyArena();
        arena.Step(1);
        arena.Score.AddScoreAndText(award, "爆炸跳", new Color(0f, 1f, 0f, 1f));
        arena.StepSeconds(0.5f);
        Assert.Equal(paid, arena.Score.currentScore);
        Assert.Equal(paid == 0 ? 0 : 1, arena.World.FindComponents<ScoreTextScript>().Count);
    }

    [Fact]
    public void Ten_awards_in_one_frame_are_paid_a_tenth_apart_each_with_its_text()
    {
        using var arena = new EnemyArena();
        arena.Step(1);
        ScoreManager score = arena.Score;
        for (int i = 1; i <= 10; i++) score.AddScoreAndText(i, "弹反子弹", ScoreManager.Yellow);

        // A total is recorded when it differs from the last one, giving 1, 1+2=3, 3+3=6 and so on.
        // Two awards paid in one frame would skip a total and fail.
        var seen = new List<float>();
        for (int f = 0; f < 70; f++)
        {
            arena.Step(1);
            if (seen.Count == 0 || seen[^1] != score.currentScore) seen.Add(score.currentScore);
        }
        // Ten steps, the last after about 0.9 s.
        Assert.Equal(new float[] { 1, 3, 6, 10, 15, 21, 28, 36, 45, 55 }, seen);
        Assert.Equal("55  //KP//", score.ScoreUI!.Value);

        Text first = EnemyArena.Named(arena.World, EnemyArena.ScoreTextTemplate + "(Clone)")[0].GetComponent<Text>()!;
        Assert.Equal("+1  弹反子弹", first.Value);
        Assert.Equal(ScoreManager.Yellow, first.Color);
    }

    [Fact]
    public void Payout_is_spread_over_about_a_second_and_stops_while_paused()
    {
        using var arena = new EnemyArena();
        arena.Step(1);
        ScoreManager score = arena.Score;
        for (int i = 0; i < 10; i++) score.AddScoreAndText(10, "眩晕敌人", ScoreManager.Yellow);
        // Payments at about 0, 0.1, 0.2, 0.3 and 0.4 s make 50; the range allows one award either
        // way.
        arena.StepSeconds(0.45f);
        float part = score.currentScore;
        Assert.InRange(part, 40f, 60f);
        TimeManager.ins!.Pause();
        // Long enough to pay out the whole rest if the queue ran on during the pause.
        arena.StepSeconds(2f);
        Assert.Equal(part, score.currentScore);
        TimeManager.ins.Resume();
        arena.StepSeconds(1f);
        Assert.Equal(100f, score.currentScore);
    }

    [Fact]
    public void Floating_texts_fall_and_vanish_after_their_time()
    {
        using var arena = new EnemyArena();
        arena.Step(1);
        arena.Score.AddScoreAndText(5, "爆炸跳", ScoreManager.Yellow);
        // The text must exist before its starting height can be read.
        arena.Step(2);
        GameObject text = Assert.Single(EnemyArena.Named(arena.World, EnemyArena.ScoreTextTemplate + "(Clone)"));
        float y0 = text.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        arena.StepSeconds(0.5f);
        Assert.True(text.GetComponent<RectTransform>()!.AnchoredPosition.Y < y0 - 50f);
        arena.StepSeconds(1.6f);
        Assert.True(text.IsDestroyed);
    }

    [Fact]
    public void Missing_text_template_still_pays_and_says_why()
    {
        using var arena = new EnemyArena();
        arena.Step(1);
        // Removed before the award, so the 7 points must be paid without a text to show them.
        arena.Score.AddScoreTextTemplate = null;
        using var log = new LogCapture();
        arena.Score.AddScoreAndText(7, "爆炸跳", ScoreManager.Yellow);
        arena.Step(2);
        Assert.Equal(7f, arena.Score.currentScore);
        Assert.Contains(log.Of(LogLevel.Info), l => l.Contains("AddScoreTextTemplate") && l.Contains("CreatePlace"));
    }
}
