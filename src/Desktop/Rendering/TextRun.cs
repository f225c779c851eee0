using System.Numerics;

namespace TeenPatti.Desktop.Rendering;

/// <summary>One line of text as it is drawn: where (canvas units) and at which size.</summary>
public readonly record struct TextRun(string Text, Vector2 At, float Size);
