/*
 * Compiles the lit surface shader and feeds its uniforms. The constructor resolves the locations,
 * then SetFrame writes the light and fog values and SetSurface the values of one draw key.
 * Uniforms stay in the GPU program until overwritten, so SetSurface has to run before drawing a
 * key that differs from the last one.
 */
using System.Numerics;
using Raylib_cs;

namespace Plankway.Desktop.Rendering;

/// <summary>The surface shader with its uniform locations looked up once, so no name is marshalled per frame.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _baseColor;
    private readonly int _texTransform;
    private readonly int _surface;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _fogColor;
    private readonly int _fogParams;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        // Raylib hands back its built-in default shader when ours fails to compile or link, so a
        // non-zero id alone does not prove success.
        IsValid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (IsValid)
        {
            // Raylib feeds DrawMeshInstanced's matrices to the attribute at the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        // A name the linked program lacks yields -1, and OpenGL ignores writes to that location: a
        // misspelt or optimised-out uniform fails silently.
        _baseColor = Raylib.GetShaderLocation(Shader, "baseColor");
        _texTransform = Raylib.GetShaderLocation(Shader, "texTransform");
        _surface = Raylib.GetShaderLocation(Shader, "surface");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(Shader, "fogParams");
    }

    public Shader Shader;

    public bool IsValid { get; }

    public void SetFrame(in FrameLight light)
    {
        Set(_lightDir, light.Direction);
        Set(_lightColor, light.Color);
        Set(_ambientColor, light.Ambient);
        Set(_fogColor, light.FogColor);
        Set(_fogParams, light.FogParams);
    }

    public void SetSurface(in DrawKey key)
    {
        var c = key.Color;
        var color = new Vector4(c.r, c.g, c.b, c.a);
        var transform = new Vector4(key.TextureScale, key.TextureOffset.X, key.TextureOffset.Y);
        // Flags travel as 0 or 1 in x (textured) and z (unlit), with emission between them: a
        // textured, lit key of emission 0.5 gives (1, 0.5, 0, 0).
        var surface = new Vector4(key.Texture is null ? 0f : 1f, key.Emission, key.Unlit ? 1f : 0f, 0f);
        Raylib.SetShaderValue(Shader, _baseColor, &color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _texTransform, &transform, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _surface, &surface, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        // The default shader belongs to raylib, so only a program of our own is unloaded.
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    /// <summary>
    /// Taking the vector by value puts it on the stack, so its address can be passed without
    /// pinning.
    /// </summary>
    private void Set(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
}
