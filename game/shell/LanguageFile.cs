namespace Pelloran.Game.Shell;

/// <summary>A language file that ships with the game: its language name ("English", ...) and its bytes.</summary>
public sealed record LanguageFile(string Name, byte[] Bytes);
