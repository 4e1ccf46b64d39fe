using System.Numerics;
using Color = Moto.Engine.Maths.Color;

namespace Moto.Engine.UI;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A text drawn in the system's TrueType font inside its rectangle.</summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    /// <summary>Height of a line in reference units.</summary>
    public float FontSize { get; set; } = 28f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    /// <summary>Break lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1.1f;
    /// <summary>A soft drop shadow behind the letters (null for none).</summary>
    public Color? Shadow { get; set; } = new Color(0, 0, 0, 0.35f);
    public Vector2 ShadowOffset { get; set; } = new(0f, 2f);
    /// <summary>An outline around the letters (null for none).</summary>
    public Color? Outline { get; set; }
    public bool Bold { get; set; }

    /// <summary>Backend-owned cache of the laid-out lines (rebuilt when the text or its box changes).</summary>
    public object? LayoutCache { get; set; }

    /// <summary>Horizontal (0, 0.5, 1) and vertical (0, 0.5, 1) placement fractions of the alignment.</summary>
    public Vector2 AlignFractions => new((int)Alignment % 3 * 0.5f, (int)Alignment / 3 * 0.5f);
}
