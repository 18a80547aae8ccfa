using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Raylib.Rendering;

/// <summary>What a render pass may use while it draws: the meshes, the lit material, the pictures, the settings.</summary>
public sealed class RenderContext
{
    public RenderContext(PrimitiveMeshes meshes, LitShader shader, PictureLibrary pictures)
    {
        Meshes = meshes;
        Shader = shader;
        Pictures = pictures;
    }

    public PrimitiveMeshes Meshes { get; }
    public LitShader Shader { get; }
    public PictureLibrary Pictures { get; }
    public RenderSettings Settings { get; set; } = new();
    public Material Material => Shader.Material;
}
