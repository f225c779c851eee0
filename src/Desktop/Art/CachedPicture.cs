namespace TeenPatti.Desktop.Art;

/// <summary>One picture of an art cache file: its sprite name, size, mipmap levels and where its pixels lie in the file.</summary>
public sealed record CachedPicture(string Name, int Width, int Height, int Levels, long Offset, long Length);
