namespace Pelloran.Game.Music;

/// <summary>
/// One song of the song list: its line as listed (how the played list knows it), its name, the name of
/// its file on the server and in the song cache, and its listed length in whole seconds.
/// </summary>
public sealed record Song(string Line, string Name, string FileName, int Duration);
