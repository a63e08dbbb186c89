namespace Riposte.Engine.Input;

/// <summary>A malformed input-script line; the message names the source and the line.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string source, int line, string reason)
        : base($"{source} line {line}: {reason}")
    {
        Source = source;
        Line = line;
        Reason = reason;
    }

    /// <summary>The script's file name (or the name given to the parser).</summary>
    public new string Source { get; }

    /// <summary>1-based line number.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Reason { get; }
}
