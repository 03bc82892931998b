namespace ZentryStrike.Game.Render;

/// <summary>One production being handed out symbol by symbol, each element repeated by a count drawn when it starts.</summary>
public sealed class ProductionContext
{
    public SymbolRange[] production;
    /// <summary>Index of the element being emitted.</summary>
    public int current;
    /// <summary>Repeat count drawn for the current element.</summary>
    public int toProduce;
    /// <summary>How many of those were handed out.</summary>
    public int produced;
    /// <summary>Mode bits inherited along the expansion.</summary>
    public int mode;

    public ProductionContext(SymbolRange[] prod, int mode)
    {
        production = prod;
        this.mode = mode;
    }

    /// <summary>
    /// The next symbol, or null past the end. <paramref name="isTail"/> is set with the last repetition of the
    /// last element (and past the end), so the caller can drop this context before expanding that symbol.
    /// </summary>
    public string? GetNextSymbol(System.Random rng, out bool isTail)
    {
        while (current < production.Length)
        {
            var element = production[current];
            if (produced == 0) toProduce = element.min == element.max ? element.min : rng.Next(element.min, element.max + 1);
            if (produced < toProduce)
            {
                produced++;
                isTail = current == production.Length - 1 && produced == toProduce;
                return element.symbol;
            }
            produced = 0;
            current++;
        }
        isTail = true;
        return null;
    }
}
