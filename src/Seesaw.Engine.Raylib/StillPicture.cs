using Raylib_cs;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// A picture of the sky and the 3D scene's still meshes, colour and depth, the size of the
/// letterboxed viewport in framebuffer pixels, put back each frame with one full-screen pass that
/// writes both: what moves is then drawn over it and hidden behind still meshes in front of it, as
/// when everything is drawn. Pixels are read one to one (no sampling), so the picture is exact. The
/// textures and the put-back pass are made the first time a picture is taken, never while the
/// window opens (a shader compiled before the first frame is memory the start-up pays for).
/// </summary>
internal sealed class StillPicture : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec2 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition, 0.0, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        uniform sampler2D picture;
        uniform sampler2D pictureDepth;
        uniform ivec2 origin;
        out vec4 finalColor;
        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy) - origin;
            finalColor = texelFetch(picture, at, 0);
            gl_FragDepth = texelFetch(pictureDepth, at, 0).r;
        }
        """;

    private const int GlFloat = 0x1406;

    private Shader _shader;
    private int _pictureLocation = -1, _depthLocation = -1, _originLocation = -1, _positionLocation = -1;
    private uint _quadArray, _quadBuffer;
    private uint _framebuffer, _colour, _depth;
    private int _width, _height;
    private bool _depthAttached;
    private bool _broken; // the driver could not make it: everything is drawn every frame instead
    private bool _opened;

    /// <summary>Whether pictures can be taken (the shader and, once tried, the framebuffer work).</summary>
    public bool Usable => !_broken;

    /// <summary>Compiles the put-back pass (with the first picture, the window open).</summary>
    private unsafe void Open()
    {
        _opened = true;
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) { _broken = true; return; }
        _shader = shader;
        _pictureLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "picture");
        _depthLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "pictureDepth");
        _originLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "origin");
        _positionLocation = Raylib_cs.Raylib.GetShaderLocationAttrib(shader, "vertexPosition");
        if (_pictureLocation < 0 || _depthLocation < 0 || _originLocation < 0 || _positionLocation < 0) { _broken = true; return; }
        // Two triangles over the whole viewport, in clip space.
        float* corners = stackalloc float[] { -1, -1, 1, -1, 1, 1, -1, -1, 1, 1, -1, 1 };
        _quadArray = Rlgl.LoadVertexArray();
        if (_quadArray == 0) { _broken = true; return; }
        Rlgl.EnableVertexArray(_quadArray);
        _quadBuffer = Rlgl.LoadVertexBuffer(corners, 12 * sizeof(float), false);
        Rlgl.SetVertexAttribute((uint)_positionLocation, 2, GlFloat, false, 2 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute((uint)_positionLocation);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (_quadBuffer == 0) _broken = true;
    }

    /// <summary>
    /// Draws what follows into the picture, made (or made again) <paramref name="width"/> by
    /// <paramref name="height"/>: its viewport the whole picture, no scissor. False, drawing
    /// nothing into it, where the driver cannot make it.
    /// </summary>
    public unsafe bool BeginCapture(int width, int height)
    {
        if (_broken) return false;
        Rlgl.DrawRenderBatchActive();
        if (!_opened) Open();
        if (_broken) return false;
        if (width != _width || height != _height || _framebuffer == 0)
        {
            Release();
            _framebuffer = Rlgl.LoadFramebuffer();
            _colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            _depth = Rlgl.LoadTextureDepth(width, height, false);
            if (_framebuffer == 0 || _colour == 0 || _depth == 0) { Release(); _broken = true; return false; }
            Rlgl.FramebufferAttach(_framebuffer, _colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            _depthAttached = true;
            if (!Rlgl.FramebufferComplete(_framebuffer)) { Release(); _broken = true; return false; }
            (_width, _height) = (width, height);
        }
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        return true;
    }

    /// <summary>Back to the window's framebuffer, its viewport and scissor the letterboxed part.</summary>
    public void EndCapture(int x, int bottom, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(x, bottom, width, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, bottom, width, height);
    }

    /// <summary>
    /// Puts the picture back into the viewport whose lower left corner is at <paramref name="x"/>,
    /// <paramref name="bottom"/> (framebuffer pixels): every pixel's colour as it is and its depth,
    /// over a depth buffer cleared to the far plane. Leaves blending on and depth testing off.
    /// </summary>
    public unsafe void PutBack(int x, int bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.EnableDepthTest(); // depth is written only where it is tested; the cleared far plane lets every pixel by
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_shader.Id);
        int picture = 0, depth = 1;
        Rlgl.SetUniform(_pictureLocation, &picture, (int)ShaderUniformDataType.Int, 1);
        Rlgl.SetUniform(_depthLocation, &depth, (int)ShaderUniformDataType.Int, 1);
        int* origin = stackalloc int[] { x, bottom };
        Rlgl.SetUniform(_originLocation, origin, (int)ShaderUniformDataType.IVec2, 1);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(_depth);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_colour);
        Rlgl.EnableVertexArray(_quadArray);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (_colour != 0) Rlgl.UnloadTexture(_colour);
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer); // with the depth texture attached to it
        if (_depth != 0 && !_depthAttached) Rlgl.UnloadTexture(_depth);
        _framebuffer = _colour = _depth = 0;
        _depthAttached = false;
        _width = _height = 0;
    }

    /// <summary>Frees the picture and the pass; call before the window closes.</summary>
    public void Dispose()
    {
        Release();
        if (_quadArray != 0) Rlgl.UnloadVertexArray(_quadArray);
        if (_quadBuffer != 0) Rlgl.UnloadVertexBuffer(_quadBuffer);
        if (_shader.Id != 0) Raylib_cs.Raylib.UnloadShader(_shader);
        _quadArray = _quadBuffer = 0;
        _shader = default;
    }
}
