using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;

/// <summary>A drawable picture: a texture and the part of it to draw (negative height for render targets).</summary>
public readonly record struct Sprite(Texture2D Texture, Rectangle Source);
