using System.Numerics;
using Raylib_cs;
using Seesaw.Engine.Core;
using Seesaw.Engine.Particles;
using Seesaw.Engine.Rendering;
using EngineCamera = Seesaw.Engine.Rendering.Camera;
using Rl = Raylib_cs.Raylib;

namespace Seesaw.Engine.Raylib;

/// <summary>
/// Draws the scene's 3D part through one of our cameras: every active mesh renderer as a shaded
/// shape (a soft light from above and in front, so tops are lightest) and then every live particle.
/// Call it while drawing to the 9:16 picture (the screen or a render texture of that shape);
/// the projection is set from our camera so the picture matches its screen-to-ray maths.
/// </summary>
internal sealed class Scene3DDrawer(DrawCounts counts) : IDisposable
{
    private static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.55f));
    private const float Ambient = 0.58f;
    private const int MostSphereSegments = 16, MostSphereRings = 10;
    private const int MostCylinderSegments = 20;
    private const int MostBillboardSides = 8, MostParticleSphereSegments = 8;
    private const int FewestSides = 4;

    /// <summary>How far, in pixels, a round outline drawn as a polygon may fall inside the true circle.</summary>
    private const float OutlineError = 0.5f;

    // Unit sphere grids for every even segment count up to the most, computed once; never changed.
    private static readonly SphereGrid[] SphereGrids = BuildSphereGrids();

    private static readonly (Vector3 Normal, int A, int B, int C, int D)[] BoxFaces =
    {
        (Vector3.UnitY, 2, 3, 7, 6), (-Vector3.UnitY, 0, 4, 5, 1),
        (Vector3.UnitX, 1, 5, 7, 3), (-Vector3.UnitX, 0, 2, 6, 4),
        (Vector3.UnitZ, 4, 6, 7, 5), (-Vector3.UnitZ, 0, 1, 3, 2),
    };

    /// <summary>Raylib's camera for ours: same place, looking along its −z, with its up and field of view.</summary>
    public static Camera3D ToRaylibCamera(EngineCamera cam)
    {
        var rotation = cam.sceneObject.WorldRotation;
        var position = cam.sceneObject.WorldPosition;
        return new Camera3D
        {
            Position = position,
            Target = position + Vector3.Transform(-Vector3.UnitZ, rotation),
            Up = Vector3.Transform(Vector3.UnitY, rotation),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    private readonly List<SceneObject> _roots = new(); // reused by every frame, so drawing allocates nothing
    private readonly SceneBatch _batch = new();

    /// <summary>Makes the vertex buffers the scene is drawn through, once the window is open.</summary>
    public void Open(PlainColourShader shader) => _batch.Open(shader);

    /// <summary>Frees the vertex buffers; call before the window closes.</summary>
    public void Dispose() => _batch.Dispose();

    /// <summary>Begins 3D mode with our camera, draws the scene, and ends 3D mode. Round shapes get as
    /// many sides as their size in a picture <paramref name="pixelHeight"/> pixels tall needs.</summary>
    public void Draw(World world, EngineCamera cam, float pixelHeight)
    {
        Prepare(world, cam, pixelHeight);
        DrawPart(ScenePart.All);
    }

    /// <summary>Looks the frame's scene over through <paramref name="cam"/>: the meshes that may show,
    /// in drawing order, for <see cref="DrawPart"/> to draw all or some of.</summary>
    public Span<SceneMesh> Prepare(World world, EngineCamera cam, float pixelHeight)
    {
        _cam = cam;
        _camera = ToRaylibCamera(cam);
        _fieldOfView = cam.FieldOfView * MathF.PI / 180f;
        _eye = _camera.Position;
        _forward = Vector3.Normalize(_camera.Target - _camera.Position);
        _focalPixels = pixelHeight / 2 / MathF.Tan(_fieldOfView / 2);
        var view = Matrix4x4.CreateLookAt(_camera.Position, _camera.Target, _camera.Up);
        _viewProjection = view * Matrix4x4.CreatePerspectiveFieldOfView(_fieldOfView, cam.Aspect, cam.NearPlane, cam.FarPlane);
        _view.Set(_viewProjection);
        _meshCount = 0;
        world.CopyRootsTo(_roots);
        foreach (var root in _roots) GatherMeshes(root);
        return _meshes.AsSpan(0, _meshCount);
    }

    /// <summary>Begins 3D mode with the prepared camera, draws the part of the scene asked for, and
    /// ends 3D mode: everything, the meshes marked for the still picture, or the rest with the particles.</summary>
    public void DrawPart(ScenePart part) => DrawPart(part, null, 0, 0);

    /// <summary>As <see cref="DrawPart(ScenePart)"/>, leaving out the meshes that draw nothing inside
    /// <paramref name="within"/> (of a picture <paramref name="width"/> by <paramref name="height"/> pixels).</summary>
    public void DrawPart(ScenePart part, PixelRect? within, int width, int height)
    {
        var cam = _cam!;
        Rl.BeginMode3D(_camera);
        // The virtual screen's aspect and our planes, whatever the framebuffer reports.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(_fieldOfView, cam.Aspect, cam.NearPlane, cam.FarPlane));
        (_within, _withinWidth, _withinHeight) = (within, width, height);
        DrawContents(part, cam, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        _within = null;
        Rl.EndMode3D();
    }

    private PixelRect? _within;
    private int _withinWidth, _withinHeight;

    /// <summary>The pixels of a picture <paramref name="width"/> by <paramref name="height"/> (GL's way
    /// up) that the unit shape placed by <paramref name="placed"/> may cover through the prepared
    /// camera, a pixel wider all round, or null for none.</summary>
    public PixelRect? ScreenBounds(in Matrix4x4 placed, int width, int height) => OnScreen(placed, width, height);

    private bool OutsideWithin(in Matrix4x4 placed) =>
        _within is { } w && !(OnScreen(placed, _withinWidth, _withinHeight) is { } r && r.X < w.X + w.Width && w.X < r.X + r.Width && r.Y < w.Y + w.Height && w.Y < r.Y + r.Height);

    private EngineCamera? _cam;
    private Camera3D _camera;
    private float _fieldOfView; // radians
    private Vector3 _eye, _forward;
    private float _focalPixels; // pixels on screen per unit of width at one unit in front of the eye
    private readonly ViewVolume _view = new();
    private Matrix4x4 _viewProjection;
    private SceneMesh[] _meshes = new SceneMesh[256];
    private int _meshCount;

    /// <summary>Draws the meshes and particles with <paramref name="mvp"/>, raylib's model-view
    /// times projection; the caller has already begun 3D mode.</summary>
    private void DrawContents(ScenePart part, EngineCamera cam, Matrix4x4 mvp)
    {
        var roots = _roots;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // our triangles are not wound consistently: faces turned away are left out here instead
        _batch.Begin();
        for (int i = 0; i < _meshCount; i++)
        {
            ref readonly var mesh = ref _meshes[i];
            if ((part == ScenePart.All || (mesh.InPicture == (part == ScenePart.Still) && !mesh.Covered)) && !OutsideWithin(mesh.Placed)) DrawMesh(mesh);
        }

        if (part != ScenePart.Still)
        {
            // Particles: blended over the scene, without hiding one another.
            _batch.SetBlend(true);
            _batch.SetDepthWrite(false);
            var rotation = cam.sceneObject.WorldRotation;
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            foreach (var root in roots) DrawParticles(root, right, up);
        }
        counts.Vertices += _batch.Count;
        _batch.Draw(mvp);
        Rlgl.EnableBackfaceCulling();
    }

    private readonly PixelRect[] _bounds = new PixelRect[PixelRect.MostKept];

    /// <summary>
    /// Rectangles of a picture <paramref name="width"/> by <paramref name="height"/> pixels (GL's
    /// way up) outside which the prepared scene's meshes not marked for the still picture, and its
    /// particles, draw nothing: each one's box as the camera sees it, a pixel wider all round (past
    /// <see cref="PixelRect.MostKept"/> of them, one round them all); <see cref="LastDepthBounds"/>
    /// gives those among them that need the picture's depth.
    /// </summary>
    public ReadOnlySpan<PixelRect> MovingBounds(int width, int height)
    {
        int count = 0, depthCount = 0;
        _stillBoxCount = -1;
        for (int i = 0; i < _meshCount; i++)
        {
            ref readonly var mesh = ref _meshes[i];
            if (mesh.InPicture || mesh.Covered) continue;
            var rect = OnScreen(mesh.Placed, width, height);
            AddBounds(ref count, rect);
            PixelRect.Add(_depthBounds, ref depthCount, rect);
        }
        foreach (var root in _roots) AddParticleBounds(root, ref count, ref depthCount, width, height);
        (_boundsCount, _depthBoundsCount) = (count, depthCount);
        return _bounds.AsSpan(0, count);
    }

    private readonly PixelRect[] _depthBounds = new PixelRect[PixelRect.MostKept];
    private int _depthBoundsCount;

    /// <summary>Of what <see cref="MovingBounds"/> gave last, the rectangles where what is drawn over
    /// the still picture may be hidden by its meshes, so their depth is needed: those of the moving
    /// meshes, and of the particle systems not nearer the eye than every still mesh they overlap.</summary>
    public ReadOnlySpan<PixelRect> LastDepthBounds => _depthBounds.AsSpan(0, _depthBoundsCount);

    private int _boundsCount;

    /// <summary>Marks the prepared meshes not in the still picture whose rectangle (as
    /// <see cref="MovingBounds"/> gives it) <paramref name="hidden"/> finds covered whole by what is
    /// drawn over the scene: they are left out of the moving part and its bounds.</summary>
    public void HideCovered(Func<PixelRect, bool> hidden, int width, int height)
    {
        for (int i = 0; i < _meshCount; i++)
        {
            ref var mesh = ref _meshes[i];
            mesh.Covered = !mesh.InPicture && OnScreen(mesh.Placed, width, height) is { } r && hidden(r);
        }
    }

    /// <summary>Whether every particle system is taken to need the still picture's depth under it,
    /// however near the eye (as a yardstick for leaving it out).</summary>
    public bool ParticlesNeedStillDepth { get; set; }

    /// <summary>What <see cref="MovingBounds"/> gave last.</summary>
    public ReadOnlySpan<PixelRect> LastMovingBounds => _bounds.AsSpan(0, _boundsCount);

    private void AddBounds(ref int count, PixelRect? rect) => PixelRect.Add(_bounds, ref count, rect);

    private void AddParticleBounds(SceneObject obj, ref int count, ref int depthCount, int width, int height)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ParticleSystem { IsDestroyed: false, Enabled: true, particleCount: > 0 } system) continue;
            if (system.Renderer is { IsDestroyed: false, Enabled: false }) continue;
            float scale = system.Renderer?.SizeScale ?? 1f;
            Vector3 low = new(float.PositiveInfinity), high = new(float.NegativeInfinity);
            foreach (ref readonly var p in system.Particles)
            {
                float radius = MathF.Abs(p.Size * scale) * 0.5f;
                low = Vector3.Min(low, p.Position - new Vector3(radius));
                high = Vector3.Max(high, p.Position + new Vector3(radius));
            }
            if (!(low.X <= high.X)) continue;
            var box = Matrix4x4.CreateScale(high - low) * Matrix4x4.CreateTranslation((low + high) / 2);
            var rect = OnScreen(box, width, height, out _, out float farthest);
            AddBounds(ref count, rect);
            // No still mesh hides any of a system wholly nearer the eye than each it overlaps on screen.
            if (rect is { } r && !ParticlesNeedStillDepth && NearerThanStill(r, farthest, low, high, width, height)) continue;
            PixelRect.Add(_depthBounds, ref depthCount, rect);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) AddParticleBounds(children[i], ref count, ref depthCount, width, height);
    }

    // The still meshes' boxes on screen with the depth of their nearest corner and where they are
    // among the frame's meshes, made for the particles' test when a frame first needs them (count −1: not yet).
    private (PixelRect Rect, float Nearest, int Mesh)[] _stillBoxes = new (PixelRect, float, int)[256];
    private int _stillBoxCount = -1;

    /// <summary>
    /// Whether what lies in the box from <paramref name="low"/> to <paramref name="high"/> (world
    /// space), seen inside <paramref name="rect"/> and no farther from the eye than
    /// <paramref name="farthest"/> along its view, is nearer than every still mesh whose box
    /// overlaps it on screen along every line of sight: each such mesh lies farther away as a
    /// whole, or a face of its box or of the other box parts the two with the eye on this side.
    /// </summary>
    private bool NearerThanStill(PixelRect rect, float farthest, Vector3 low, Vector3 high, int width, int height)
    {
        if (_stillBoxCount < 0)
        {
            _stillBoxCount = 0;
            for (int i = 0; i < _meshCount; i++)
            {
                ref readonly var mesh = ref _meshes[i];
                if (!mesh.InPicture || OnScreen(mesh.Placed, width, height, out float nearest, out _) is not { } box) continue;
                if (_stillBoxCount == _stillBoxes.Length) Array.Resize(ref _stillBoxes, _stillBoxes.Length * 2); // only for more meshes than ever before
                _stillBoxes[_stillBoxCount++] = (box, nearest, i);
            }
        }
        foreach (var (box, nearest, mesh) in _stillBoxes.AsSpan(0, _stillBoxCount))
        {
            if (farthest < nearest) continue;
            if (box.X >= rect.X + rect.Width || rect.X >= box.X + box.Width || box.Y >= rect.Y + rect.Height || rect.Y >= box.Y + box.Height) continue;
            if (!Parted(_meshes[mesh].Placed, low, high, _eye)) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a face of the unit box placed by <paramref name="placed"/>, or of the box from
    /// <paramref name="low"/> to <paramref name="high"/>, lies in a plane with the second box and the
    /// eye on one side and the first on the other: then every line of sight from the eye meets the
    /// second box before the first, which hides none of it.
    /// </summary>
    internal static bool Parted(in Matrix4x4 placed, Vector3 low, Vector3 high, Vector3 eye)
    {
        var centre = (low + high) / 2;
        var half = (high - low) / 2;
        var meshCentre = placed.Translation;
        ReadOnlySpan<Vector3> axes = [new(placed.M11, placed.M12, placed.M13), new(placed.M21, placed.M22, placed.M23), new(placed.M31, placed.M32, placed.M33)];
        // The placed box's faces, both ways along each of its axes.
        foreach (var axis in axes)
        {
            float length = axis.Length();
            if (!(length > 1e-6f)) continue;
            var normal = axis / length;
            float face = 0.5f * length, boxReach = Vector3.Dot(Vector3.Abs(normal), half);
            float boxAt = Vector3.Dot(normal, centre - meshCentre), eyeAt = Vector3.Dot(normal, eye - meshCentre);
            if ((boxAt - boxReach >= face && eyeAt > face) || (boxAt + boxReach <= -face && eyeAt < -face)) return true;
        }
        // The other box's faces, along the world's axes.
        var meshReach = Vector3.Abs(axes[0]) * 0.5f + Vector3.Abs(axes[1]) * 0.5f + Vector3.Abs(axes[2]) * 0.5f;
        var meshLow = meshCentre - meshReach;
        var meshHigh = meshCentre + meshReach;
        for (int k = 0; k < 3; k++)
        {
            if (meshHigh[k] <= low[k] && eye[k] > low[k]) return true;
            if (meshLow[k] >= high[k] && eye[k] < high[k]) return true;
        }
        return false;
    }

    /// <summary>The pixels the unit cube placed by <paramref name="placed"/> may cover, or null for
    /// none; the whole picture where a corner is at or behind the eye.</summary>
    private PixelRect? OnScreen(in Matrix4x4 placed, int width, int height) => OnScreen(placed, width, height, out _, out _);

    /// <summary>As <see cref="OnScreen(in Matrix4x4, int, int)"/>, with how far in front of the eye
    /// (along its view) its nearest and farthest corners are; nearest 0 and farthest infinite where
    /// a corner is at or behind the eye.</summary>
    private PixelRect? OnScreen(in Matrix4x4 placed, int width, int height, out float nearest, out float farthest)
    {
        float left = float.PositiveInfinity, right = float.NegativeInfinity, low = float.PositiveInfinity, high = float.NegativeInfinity;
        (nearest, farthest) = (float.PositiveInfinity, 0f);
        for (int i = 0; i < 8; i++)
        {
            // With a perspective projection, a point's w in clip space is its depth along the view.
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(Corner(i), placed), 1f), _viewProjection);
            if (!(clip.W > 1e-4f))
            {
                (nearest, farthest) = (0f, float.PositiveInfinity);
                return new PixelRect(0, 0, width, height);
            }
            (nearest, farthest) = (MathF.Min(nearest, clip.W), MathF.Max(farthest, clip.W));
            float x = (clip.X / clip.W * 0.5f + 0.5f) * width, y = (clip.Y / clip.W * 0.5f + 0.5f) * height;
            (left, right, low, high) = (MathF.Min(left, x), MathF.Max(right, x), MathF.Min(low, y), MathF.Max(high, y));
        }
        int x0 = Math.Max(0, (int)MathF.Floor(left) - 1), x1 = Math.Min(width, (int)MathF.Ceiling(right) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(low) - 1), y1 = Math.Min(height, (int)MathF.Ceiling(high) + 1);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : null;
    }

    private void GatherMeshes(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer { IsDestroyed: false, Enabled: true } r) continue;
            var m = Matrix4x4.CreateScale(r.Size) * obj.WorldMatrix;
            if (!_view.MayShow(m)) continue; // wholly outside the picture
            if (_meshCount == _meshes.Length) Array.Resize(ref _meshes, _meshes.Length * 2); // only for more meshes than ever before
            _meshes[_meshCount++] = new SceneMesh(r, m, r.Material.Color);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) GatherMeshes(children[i]);
    }

    private void DrawParticles(SceneObject obj, Vector3 right, Vector3 up)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem { IsDestroyed: false, Enabled: true, particleCount: > 0 } s) DrawSystem(s, right, up);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawParticles(children[i], right, up);
    }

    // ---- meshes ----

    private void DrawMesh(in SceneMesh mesh)
    {
        var m = mesh.Placed;
        counts.Meshes++;
        var rotation = mesh.Renderer.sceneObject.WorldRotation;
        var color = mesh.Colour;
        // Every shape but the disc is closed and convex: an opaque one hides its own far side, so the
        // faces turned away from the eye are not drawn at all. See-through ones show theirs.
        _cullFarSide = color.A == 255;
        // Opaque shapes are drawn without blending: what blending makes of an opaque colour is that
        // colour, but a software renderer reads and mixes every pixel for it.
        _batch.SetBlend(color.A < 255);
        switch (mesh.Shape)
        {
            case MeshShape.Box: DrawBox(m, rotation, color); break;
            case MeshShape.Sphere: DrawSphere(m, rotation, color, SphereGridFor(PixelRadius(m.Translation, Radius(m, 0, 1, 2)), MostSphereSegments)); break;
            case MeshShape.Cylinder: DrawCylinder(m, rotation, color); break;
            case MeshShape.Diamond: DrawDiamond(m, rotation, color); break;
            case MeshShape.Disc: DrawDisc(m, rotation, color); break;
        }
        _cullFarSide = false;
    }

    private bool _cullFarSide;

    /// <summary>Whether a flat face (a,b,c,d in order round it; a and b may be one point) of a convex
    /// shape centred on <paramref name="centre"/> is turned away from the eye, and so hidden by the
    /// shape's near side. Faces seen nearly edge-on are kept, so rounding never loses a visible one.</summary>
    private bool Hidden(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre)
    {
        if (!_cullFarSide) return false;
        var normal = Vector3.Cross(c - a, d - b);
        if (Vector3.Dot(normal, a + b + c + d - 4 * centre) < 0) normal = -normal; // outwards
        var fromEye = a - _eye;
        float facing = Vector3.Dot(normal, fromEye);
        return facing > 0 && facing * facing > 1e-6f * normal.LengthSquared() * fromEye.LengthSquared();
    }

    private bool Hidden(Vector3 a, Vector3 b, Vector3 c, Vector3 centre) => Hidden(a, a, b, c, centre);

    private static Vector3 Corner(int i) => new((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);

    private void DrawBox(in Matrix4x4 m, Quaternion rotation, Rgba color)
    {
        var centre = m.Translation;
        foreach (var (normal, a, b, c, d) in BoxFaces)
        {
            var pa = Vector3.Transform(Corner(a), m);
            var pb = Vector3.Transform(Corner(b), m);
            var pc = Vector3.Transform(Corner(c), m);
            var pd = Vector3.Transform(Corner(d), m);
            if (Hidden(pa, pb, pc, pd, centre)) continue;
            SetColor(Shade(color, Vector3.Transform(normal, rotation)));
            Quad(pa, pb, pc, pd);
        }
    }

    private void DrawSphere(in Matrix4x4 m, Quaternion rotation, Rgba color, SphereGrid grid)
    {
        int rings = grid.Rings, segments = grid.Segments, row = segments + 1;
        var units = grid.Units;
        // Each corner of the grid is placed and shaded once, for the four quads that share it.
        for (int i = 0; i < units.Length; i++)
        {
            // Shaded per corner, so the surface looks smooth.
            _sphereCorners[i] = new SceneVertex(Vector3.Transform(units[i] * 0.5f, m), Shade(color, Vector3.Transform(units[i], rotation)));
        }
        var centre = m.Translation;
        for (int ring = 0; ring < rings; ring++)
        {
            bool top = ring == 0, bottom = ring == rings - 1;
            for (int seg = 0; seg < segments; seg++)
            {
                int a = ring * row + seg, b = a + 1, c = (ring + 1) * row + seg + 1, d = c - 1;
                if (Hidden(_sphereCorners[a].Position, _sphereCorners[b].Position, _sphereCorners[c].Position, _sphereCorners[d].Position, centre)) continue;
                // The rings round the poles are triangles (two corners of each quad are the pole):
                // two side by side go as one quad, the pole and three corners of the next ring.
                bool nextShown = seg + 1 < segments && (top || bottom)
                    && !Hidden(_sphereCorners[b].Position, _sphereCorners[b + 1].Position, _sphereCorners[c + 1].Position, _sphereCorners[c].Position, centre);
                if (nextShown && top) { SmoothQuad(a, c + 1, c, d); seg++; }
                else if (nextShown) { SmoothQuad(c, a, b, b + 1); seg++; }
                else SmoothQuad(a, b, c, d);
            }
        }
    }

    private readonly SceneVertex[] _sphereCorners = new SceneVertex[(MostSphereRings + 1) * (MostSphereSegments + 1)];

    private void SmoothQuad(int a, int b, int c, int d) => _batch.Quad(_sphereCorners[a], _sphereCorners[b], _sphereCorners[c], _sphereCorners[d]);

    private void DrawCylinder(in Matrix4x4 m, Quaternion rotation, Rgba color)
    {
        var top = Vector3.Transform(new Vector3(0, 0.5f, 0), m);
        var bottom = Vector3.Transform(new Vector3(0, -0.5f, 0), m);
        var centre = m.Translation;
        int segments = SidesFor(PixelRadius(centre, Radius(m, 0, 2, 0)), MostCylinderSegments);
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var rim = new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
            _rim[i] = rim;
            _topRim[i] = Vector3.Transform(rim + new Vector3(0, 0.5f, 0), m);
            _bottomRim[i] = Vector3.Transform(rim - new Vector3(0, 0.5f, 0), m);
        }
        for (int i = 0; i < segments; i++)
        {
            if (Hidden(_bottomRim[i], _bottomRim[i + 1], _topRim[i + 1], _topRim[i], centre)) continue;
            SetColor(Shade(color, Vector3.Transform(Vector3.Normalize(_rim[i] + _rim[i + 1]), rotation)));
            Quad(_bottomRim[i], _bottomRim[i + 1], _topRim[i + 1], _topRim[i]);
        }
        // Each cap is one flat face, seen or not as a whole.
        if (!Hidden(top, _topRim[0], _topRim[segments / 4], centre))
        {
            SetColor(Shade(color, Vector3.Transform(Vector3.UnitY, rotation)));
            RimFan(_topRim, segments);
        }
        if (!Hidden(bottom, _bottomRim[0], _bottomRim[segments / 4], centre))
        {
            SetColor(Shade(color, Vector3.Transform(-Vector3.UnitY, rotation)));
            RimFan(_bottomRim, segments);
        }
    }

    private readonly Vector3[] _rim = new Vector3[MostCylinderSegments + 1];
    private readonly Vector3[] _topRim = new Vector3[MostCylinderSegments + 1];
    private readonly Vector3[] _bottomRim = new Vector3[MostCylinderSegments + 1];

    private void DrawDisc(in Matrix4x4 m, Quaternion rotation, Rgba color)
    {
        var centre = Vector3.Transform(Vector3.Zero, m);
        int segments = SidesFor(PixelRadius(centre, Radius(m, 0, 1, 0)), MostCylinderSegments);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            _polygon[i] = Vector3.Transform(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0), m);
        }
        SetColor(Shade(color, Vector3.Transform(Vector3.UnitZ, rotation)));
        RimFan(_polygon, segments);
    }

    private readonly Vector3[] _polygon = new Vector3[MostCylinderSegments];

    /// <summary>A flat polygon of an even number of <paramref name="sides"/> (corners in order round
    /// it), fanned from its first corner: sides − 2 triangles, two a quad, where a fan from the
    /// centre would take sides triangles for the same picture.</summary>
    private void RimFan(Vector3[] corners, int sides)
    {
        var first = corners[0];
        for (int i = 1; i < sides - 1; i += 2) Quad(first, corners[i], corners[i + 1], corners[i + 2]);
    }

    private void DrawDiamond(in Matrix4x4 m, Quaternion rotation, Rgba color)
    {
        for (int octant = 0; octant < 8; octant++)
        {
            var sx = (octant & 1) == 0 ? -1f : 1f;
            var sy = (octant & 2) == 0 ? -1f : 1f;
            var sz = (octant & 4) == 0 ? -1f : 1f;
            var x = Vector3.Transform(new Vector3(sx * 0.5f, 0, 0), m);
            var y = Vector3.Transform(new Vector3(0, sy * 0.5f, 0), m);
            var z = Vector3.Transform(new Vector3(0, 0, sz * 0.5f), m);
            if (Hidden(x, y, z, m.Translation)) continue;
            SetColor(Shade(color, Vector3.Transform(Vector3.Normalize(new Vector3(sx, sy, sz)), rotation)));
            Quad(x, y, z, z); // the quad's second triangle is empty
        }
    }

    // ---- particles ----

    private void DrawSystem(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var renderer = system.Renderer;
        if (renderer is { IsDestroyed: false, Enabled: false }) return;
        var shape = renderer?.Shape ?? ParticleShape.Billboard;
        float scale = renderer?.SizeScale ?? 1f;
        var particles = system.Particles;
        counts.Particles += particles.Length;
        if (shape == ParticleShape.Sphere)
        {
            foreach (ref readonly var p in particles)
            {
                var color = renderer?.Tint(p.Color) ?? p.Color;
                float size = p.Size * scale;
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
                DrawSphere(m, Quaternion.Identity, color, SphereGridFor(PixelRadius(p.Position, MathF.Abs(size) * 0.5f), MostParticleSphereSegments));
            }
            return;
        }
        var corners = _polygon;
        foreach (ref readonly var p in particles)
        {
            var color = renderer?.Tint(p.Color) ?? p.Color;
            SetColor(color);
            float radius = p.Size * scale * 0.5f;
            int sides = SidesFor(PixelRadius(p.Position, MathF.Abs(radius)), MostBillboardSides);
            var rim = BillboardRims[sides / 2];
            for (int i = 0; i < sides; i++) corners[i] = p.Position + (right * rim[i].X + up * rim[i].Y) * radius;
            RimFan(corners, sides);
        }
    }

    // The unit circle's corners (cos, sin) for a billboard of 2i sides, at index i.
    private static readonly Vector2[][] BillboardRims = BuildCircles(MostBillboardSides);

    private static Vector2[][] BuildCircles(int most)
    {
        var circles = new Vector2[most / 2 + 1][];
        for (int half = 0; half < circles.Length; half++)
        {
            int sides = Math.Max(2, half * 2);
            circles[half] = new Vector2[sides + 1];
            for (int i = 0; i <= sides; i++)
            {
                float a = i * MathF.Tau / sides;
                circles[half][i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
        }
        return circles;
    }

    // ---- level of detail ----

    /// <summary>
    /// The fewest sides (even, at least four, at most <paramref name="most"/>) of a regular polygon
    /// inscribed in a circle of <paramref name="radiusPixels"/> whose edges fall at most half a pixel
    /// inside the circle: r·(1 − cos(π/n)) ≤ 0.5. Small shapes on screen need few; big ones keep
    /// the most, as they always had.
    /// </summary>
    internal static int SidesFor(float radiusPixels, int most)
    {
        if (!(radiusPixels > OutlineError)) return FewestSides; // a pixel across, or nothing to measure
        double sides = Math.PI / Math.Acos(1.0 - OutlineError / radiusPixels);
        if (!(sides < most)) return most;
        int n = (int)Math.Ceiling(sides);
        n += n & 1;
        return Math.Clamp(n, FewestSides, most);
    }

    /// <summary>Half the longest of the unit shape's axes a, b, c once placed by <paramref name="m"/>:
    /// the radius of its round outline in world units.</summary>
    private static float Radius(in Matrix4x4 m, int a, int b, int c) =>
        0.5f * MathF.Sqrt(MathF.Max(AxisLengthSquared(m, a), MathF.Max(AxisLengthSquared(m, b), AxisLengthSquared(m, c))));

    private static float AxisLengthSquared(in Matrix4x4 m, int axis) => axis switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        1 => new Vector3(m.M21, m.M22, m.M23).LengthSquared(),
        _ => new Vector3(m.M31, m.M32, m.M33).LengthSquared(),
    };

    /// <summary>
    /// How many pixels the radius of a ball of <paramref name="radius"/> at <paramref name="centre"/>
    /// spans on screen. Away from the middle of the picture perspective stretches it by about distance
    /// over depth; measuring from its near side keeps the figure on the large side (close up, where a
    /// ball fills much of the picture, by more). A ball the eye is in or behind gets the most detail.
    /// </summary>
    private float PixelRadius(Vector3 centre, float radius) => PixelRadius(_eye, _forward, _focalPixels, centre, radius);

    internal static float PixelRadius(Vector3 eye, Vector3 forward, float focalPixels, Vector3 centre, float radius)
    {
        var toCentre = centre - eye;
        float depth = Vector3.Dot(toCentre, forward);
        float nearSide = depth - radius;
        if (!(nearSide > 0)) return float.PositiveInfinity;
        return focalPixels * radius * toCentre.Length() / (depth * nearSide);
    }

    private static SphereGrid SphereGridFor(float radiusPixels, int mostSegments) => SphereGrids[SidesFor(radiusPixels, mostSegments) / 2];

    /// <summary>A unit sphere's corners, (rings + 1) rows of (segments + 1), ring by ring from the top.</summary>
    private sealed class SphereGrid(int segments, int rings)
    {
        public int Segments { get; } = segments;
        public int Rings { get; } = rings;
        public Vector3[] Units { get; } = BuildSphereGrid(segments, rings);
    }

    // Index: half the segment count. The most keeps its ten rings; fewer segments get half as many
    // rings, so the outline seen from the side has as many corners as seen from above.
    private static SphereGrid[] BuildSphereGrids()
    {
        var grids = new SphereGrid[MostSphereSegments / 2 + 1];
        for (int half = FewestSides / 2; half < grids.Length; half++)
            grids[half] = new SphereGrid(half * 2, half * 2 == MostSphereSegments ? MostSphereRings : half);
        return grids;
    }

    // ---- helpers ----

    private static Rgba Shade(Rgba color, Vector3 worldNormal)
    {
        float lambert = MathF.Max(0f, Vector3.Dot(Vector3.Normalize(worldNormal), TowardLight));
        return color.Shade(Ambient + (1f - Ambient) * lambert * 1.15f);
    }


    private Rgba _colour; // of the flat quads that follow

    private void SetColor(Rgba c) => _colour = c;

    /// <summary>A flat quad: drawn as the triangles a-b-c and a-c-d, from four vertices instead of six.</summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => _batch.Quad(a, b, c, d, _colour);

    private static Vector3[] BuildSphereGrid(int segments, int rings)
    {
        var grid = new Vector3[(rings + 1) * (segments + 1)];
        for (int ring = 0; ring <= rings; ring++)
        {
            float theta = ring * MathF.PI / rings;
            for (int seg = 0; seg <= segments; seg++)
            {
                float phi = seg * MathF.Tau / segments;
                grid[ring * (segments + 1) + seg] = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
        }
        return grid;
    }
}

/// <summary>Which of the prepared scene <see cref="Scene3DDrawer.DrawPart"/> draws.</summary>
internal enum ScenePart
{
    All,
    /// <summary>The meshes marked for the still picture.</summary>
    Still,
    /// <summary>The meshes not marked for it, then the particles.</summary>
    Moving,
}
