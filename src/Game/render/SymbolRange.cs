namespace ZentryStrike.Game.Render;

/// <summary>One element of a production: emit <see cref="symbol"/> a count of times drawn uniformly from <see cref="min"/> to <see cref="max"/> (both included).</summary>
public struct SymbolRange
{
    public int min;
    public int max;
    public string symbol;

    public SymbolRange(string symbol, int min, int max)
    {
        this.symbol = symbol;
        this.min = min;
        this.max = max;
    }

    public override readonly string ToString() => min == 1 && max == 1 ? symbol : min == max ? $"{symbol}:{min}" : $"{symbol}:{min}-{max}";
}
