namespace Moto.Engine.Platform;

/// <summary>How the window shows the game: full screen or a window of a size, vsync, and how much the renderer
/// draws (the share of the window a fogged camera renders at, the shadow map's size in texels).</summary>
public readonly record struct DisplayMode(bool Fullscreen, int Width, int Height, bool VSync, float RenderScale, int ShadowMapSize);
