using Raylib_cs;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// A picture of the sky and the 3D scene's still meshes, colour and depth, the size of the
/// letterboxed viewport in framebuffer pixels, put back each frame: its colour copied whole, its
/// depth with a pass that writes it only where something is drawn over it: what moves is then drawn over it and hidden behind still meshes in front of it, as
/// when everything is drawn. Pixels are read one to one (no sampling), so the picture is exact. The
/// textures and the put-back passes are made the first time a picture is taken, never while the
/// window opens (a shader compiled before the first frame is memory the start-up pays for).
/// </summary>
internal sealed class StillPicture : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec2 vertexPosition;
        uniform vec4 area; // the corners of the part drawn, in clip space
        void main()
        {
            gl_Position = vec4(mix(area.xy, area.zw, vertexPosition * 0.5 + 0.5), 0.0, 1.0);
        }
        """;

    private const string ColourCode = """
        #version 330
        uniform sampler2D picture;
        uniform ivec2 origin;
        out vec4 finalColor;
        void main()
        {
            finalColor = texelFetch(picture, ivec2(gl_FragCoord.xy) - origin, 0);
        }
        """;

    private const string DepthCode = """
        #version 330
        uniform sampler2D pictureDepth;
        uniform ivec2 origin;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0);
            gl_FragDepth = texelFetch(pictureDepth, ivec2(gl_FragCoord.xy) - origin, 0).r;
        }
        """;

    // The cover mask: shapes drawn at the near plane into the depth alone, as they fall on the
    // pixels (the same vertices as their colours' give the same pixels).
    private const string MaskVertexCode = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            gl_Position.z = -gl_Position.w;
        }
        """;

    private const string MaskFragmentCode = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(0.0);
        }
        """;

    private const int GlFloat = 0x1406;
    private const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    // Raylib-cs binds rlBlitFramebuffer without its arguments.
    [System.Runtime.InteropServices.DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    /// <summary>Whether the picture's colour is put back by a framebuffer copy (else by a pass that
    /// reads it, as a yardstick).</summary>
    public bool CopiesColour { get; set; } = true;

    private Shader _colourPass, _depthPass, _maskPass;
    private int _pictureLocation = -1, _colourOriginLocation = -1, _colourAreaLocation = -1;
    private int _depthLocation = -1, _depthOriginLocation = -1, _depthAreaLocation = -1;
    private uint _quadArray, _quadBuffer;
    private uint _framebuffer, _colour, _depth;
    private int _width, _height;
    private bool _depthAttached;
    private bool _broken; // the driver could not make it: everything is drawn every frame instead
    private bool _opened;

    /// <summary>Whether pictures can be taken (the shader and, once tried, the framebuffer work).</summary>
    public bool Usable => !_broken;

    /// <summary>Compiles the put-back passes (with the first picture, the window open).</summary>
    private unsafe void Open()
    {
        _opened = true;
        _colourPass = Load(ColourCode);
        _depthPass = Load(DepthCode);
        if (_colourPass.Id == 0 || _depthPass.Id == 0) { _broken = true; return; }
        _pictureLocation = Raylib_cs.Raylib.GetShaderLocation(_colourPass, "picture");
        _colourOriginLocation = Raylib_cs.Raylib.GetShaderLocation(_colourPass, "origin");
        _depthLocation = Raylib_cs.Raylib.GetShaderLocation(_depthPass, "pictureDepth");
        _depthOriginLocation = Raylib_cs.Raylib.GetShaderLocation(_depthPass, "origin");
        _colourAreaLocation = Raylib_cs.Raylib.GetShaderLocation(_colourPass, "area");
        _depthAreaLocation = Raylib_cs.Raylib.GetShaderLocation(_depthPass, "area");
        int colourPosition = Raylib_cs.Raylib.GetShaderLocationAttrib(_colourPass, "vertexPosition");
        int depthPosition = Raylib_cs.Raylib.GetShaderLocationAttrib(_depthPass, "vertexPosition");
        if (_pictureLocation < 0 || _colourOriginLocation < 0 || _depthLocation < 0 || _depthOriginLocation < 0
            || _colourAreaLocation < 0 || _depthAreaLocation < 0
            || colourPosition < 0 || colourPosition != depthPosition) { _broken = true; return; }
        // Two triangles over the whole viewport, in clip space.
        float* corners = stackalloc float[] { -1, -1, 1, -1, 1, 1, -1, -1, 1, 1, -1, 1 };
        _quadArray = Rlgl.LoadVertexArray();
        if (_quadArray == 0) { _broken = true; return; }
        Rlgl.EnableVertexArray(_quadArray);
        _quadBuffer = Rlgl.LoadVertexBuffer(corners, 12 * sizeof(float), false);
        Rlgl.SetVertexAttribute((uint)colourPosition, 2, GlFloat, false, 2 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute((uint)colourPosition);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        if (_quadBuffer == 0) _broken = true;
        var mask = Raylib_cs.Raylib.LoadShaderFromMemory(MaskVertexCode, MaskFragmentCode);
        _maskPass = Raylib_cs.Raylib.IsShaderValid(mask) && mask.Id != Rlgl.GetShaderIdDefault() ? mask : default;
    }

    /// <summary>Whether shapes can be masked out of what moves (<see cref="BeginMask"/>); known once a picture was taken.</summary>
    public bool CanMask => _opened && !_broken && _maskPass.Id != 0;

    /// <summary>What is drawn until <see cref="EndMask"/> goes into the depth alone, at the near plane:
    /// nothing of the 3D scene drawn afterwards shows there.</summary>
    public void BeginMask()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginShaderMode(_maskPass);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws the mask and leaves the default shader on, depth testing off, colours written.</summary>
    public void EndMask()
    {
        Raylib_cs.Raylib.EndShaderMode(); // draws the batch
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthTest();
    }

    private static Shader Load(string fragmentCode)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexCode, fragmentCode);
        return Raylib_cs.Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault() ? shader : default;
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
    /// <paramref name="bottom"/> (framebuffer pixels): every pixel's colour, and the depth only
    /// inside <paramref name="depthWanted"/> (rectangles of the picture, in its pixels, GL's way up:
    /// where what is drawn over it may be hidden behind it), over a depth buffer cleared to the far
    /// plane. Writing the depth from a shader costs a software renderer several times what the colour
    /// does. Leaves blending on and depth testing off.
    /// </summary>
    public unsafe void PutBack(int x, int bottom, ReadOnlySpan<PixelRect> depthWanted)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        int* origin = stackalloc int[] { x, bottom };
        Rlgl.EnableVertexArray(_quadArray);

        int slot = 0;
        float* area = stackalloc float[] { -1, -1, 1, 1 };
        if (CopiesColour)
        {
            // A copy, pixel for pixel and unscissored, which llvmpipe does as one: a pass that
            // reads the picture costs it a shader run a pixel.
            Rlgl.DisableScissorTest();
            Rlgl.BindFramebuffer(GlReadFramebuffer, _framebuffer);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            BlitFramebuffer(0, 0, _width, _height, x, bottom, x + _width, bottom + _height, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlFramebuffer, 0);
            Rlgl.EnableScissorTest(); // the caller's scissor box is still set
        }
        else
        {
            Rlgl.EnableShader(_colourPass.Id);
            Rlgl.SetUniform(_pictureLocation, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(_colourOriginLocation, origin, (int)ShaderUniformDataType.IVec2, 1);
            Rlgl.SetUniform(_colourAreaLocation, area, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_colour);
            Rlgl.DrawVertexArray(0, 6);
        }
        Rlgl.ActiveTextureSlot(0);

        if (!depthWanted.IsEmpty)
        {
            Rlgl.EnableShader(_depthPass.Id);
            Rlgl.SetUniform(_depthLocation, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.SetUniform(_depthOriginLocation, origin, (int)ShaderUniformDataType.IVec2, 1);
            Rlgl.EnableTexture(_depth);
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.EnableDepthTest(); // depth is written only where it is tested; the cleared far plane lets every pixel by
            Rlgl.EnableDepthMask();
            // A quad over each rectangle (not the whole picture cut down by a scissor, which a
            // software renderer still sets up tile by tile).
            foreach (var r in depthWanted)
            {
                area[0] = r.X * 2f / _width - 1; area[1] = r.Y * 2f / _height - 1;
                area[2] = (r.X + r.Width) * 2f / _width - 1; area[3] = (r.Y + r.Height) * 2f / _height - 1;
                Rlgl.SetUniform(_depthAreaLocation, area, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.DrawVertexArray(0, 6);
            }
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableDepthTest();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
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
        if (_colourPass.Id != 0) Raylib_cs.Raylib.UnloadShader(_colourPass);
        if (_depthPass.Id != 0) Raylib_cs.Raylib.UnloadShader(_depthPass);
        if (_maskPass.Id != 0) Raylib_cs.Raylib.UnloadShader(_maskPass);
        _quadArray = _quadBuffer = 0;
        _colourPass = _depthPass = _maskPass = default;
    }
}

/// <summary>A rectangle of pixels, its corner the lower left (GL's way up).</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>Rectangles a list made with <see cref="Add"/> keeps apart.</summary>
    public const int MostKept = 8;

    /// <summary>Adds <paramref name="rect"/> (none for null) to the first <paramref name="count"/> of
    /// <paramref name="rects"/>: past <see cref="MostKept"/> of them, one round them all.</summary>
    public static void Add(PixelRect[] rects, ref int count, PixelRect? rect)
    {
        if (rect is not { } r) return;
        if (count < MostKept) { rects[count++] = r; return; }
        var all = rects[0];
        for (int i = 1; i < count; i++) all = Union(all, rects[i]);
        rects[0] = Union(all, r);
        count = 1;
    }

    public static PixelRect Union(PixelRect a, PixelRect b)
    {
        int x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new PixelRect(x, y, Math.Max(a.X + a.Width, b.X + b.Width) - x, Math.Max(a.Y + a.Height, b.Y + b.Height) - y);
    }
}
