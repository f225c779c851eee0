namespace TeenPatti.Engine;

/// <summary>The keys the game reacts to.</summary>
public enum Key
{
    Enter,
    Tab,
    ShiftTab,
    Escape,
    Backspace,
}
