namespace ZentryStrike.Game.Render;

/// <summary>A rules text that cannot be read: names the text, the line and the column (both from 1).</summary>
public sealed class GenerationRulesException : FormatException
{
    public string fileName { get; }
    public int line { get; }
    public int column { get; }

    public GenerationRulesException(string fileName, int line, int column, string message)
        : base($"{fileName}: line {line}, column {column}: {message}")
    {
        this.fileName = fileName;
        this.line = line;
        this.column = column;
    }
}
