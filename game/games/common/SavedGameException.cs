namespace Pelloran.Game.Games.Common;

/// <summary>A saved-game text that cannot be read; the message says where and why.</summary>
public sealed class SavedGameException(string message) : FormatException(message);
