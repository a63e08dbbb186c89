namespace Riposte.Engine.Animation;

/// <summary>A named moment of a state, at a fraction of one play (0..1); it fires once per loop.</summary>
public readonly record struct AnimatorStateEvent(float Fraction, string Name);
