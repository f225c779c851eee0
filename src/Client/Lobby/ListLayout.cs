using System.Numerics;

/// <summary>Arranges the shown children of its object top to bottom, <see cref="Spacing"/> pixels apart.</summary>
public sealed class ListLayout : GameComponent
{
    /// <summary>Distance between the centres of two neighbouring rows.</summary>
    public float Spacing { get; set; } = 64;

    public void Arrange()
    {
        var i = 0;
        foreach (var child in Owner.Children)
        {
            if (child.IsDestroyed || !child.ShownSelf) continue;
            child.LocalPosition = new Vector3(0, i * Spacing, 0);
            i++;
        }
    }
}
