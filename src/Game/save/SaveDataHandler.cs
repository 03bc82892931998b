namespace ZentryStrike.Game.Save;

/// <summary>Writes a whole record to <paramref name="output"/>; throwing makes the save fail.</summary>
public delegate void SaveDataHandler(Stream output);
