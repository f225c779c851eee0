namespace TeenPatti.Engine;

/// <summary>
/// A horizontal slider over its object's rectangle: <see cref="Value"/> from 0 (left) to 1 (right). A press sets it
/// from the pointer and a drag moves it; every change is reported to the handlers.
/// </summary>
public sealed class Slider : Component
{
    private List<Action<float>> _changed = new();
    private float _value;

    public float Value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public void OnChanged(Action<float> handler) => _changed.Add(handler);

    /// <summary>Sets the value as the pointer at canvas x would, and reports it when it changed.</summary>
    internal void SetFromPointer(float x)
    {
        var (left, _, width, _) = Owner.WorldRect;
        var before = _value;
        Value = width <= 0 ? 0 : (x - left) / width;
        if (_value == before) return;
        foreach (var h in _changed.ToArray()) h(_value);
    }
}
