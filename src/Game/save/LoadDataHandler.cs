namespace ZentryStrike.Game.Save;

/// <summary>Reads a record from <paramref name="input"/>; false or a throw makes the load fail.</summary>
public delegate bool LoadDataHandler(Stream input);
