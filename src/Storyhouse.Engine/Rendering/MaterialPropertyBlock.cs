namespace Storyhouse.Engine.Rendering;

/// <summary>
/// Per-renderer property values drawn on top of the renderer's material without copying it: erasing points
/// one sprite's "_MainTex" at its working copy while the material stays shared.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderProperties;
