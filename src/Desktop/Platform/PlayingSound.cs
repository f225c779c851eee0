using Raylib_cs;

namespace TeenPatti.Desktop.Platform;

/// <summary>What an audio source plays: its own copy of a clip (none without a device) and whether it loops.</summary>
public sealed record PlayingSound(Sound? Alias, bool Loop);
