using Riposte.Engine.Rendering;

namespace Riposte.Game.Scoring;

/// <summary>One queued award: whole points (at least 1), its label and colour.</summary>
public readonly record struct ScoreRequest(int score, string text, Color color);
