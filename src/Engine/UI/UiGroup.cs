namespace Moto.Engine.UI;

/// <summary>Fades a whole UI subtree and can switch its controls off.</summary>
public sealed class UiGroup : UiBehaviour
{
    public float Alpha { get; set; } = 1f;
    /// <summary>Controls below stop reacting (they keep their looks' disabled tint).</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>False lets the pointer pass through the subtree to what is behind.</summary>
    public bool BlocksPointer { get; set; } = true;
}
