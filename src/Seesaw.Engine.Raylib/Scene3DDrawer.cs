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
internal sealed class Scene3DDrawer(DrawCounts counts)
{
    private static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.55f));
    private const float Ambient = 0.58f;
    private const int SphereRings = 10, SphereSegments = 16;
    private const int CylinderSegments = 20;

    // Unit sphere grid, (rings + 1) × (segments + 1), computed once; never changed.
    private static readonly Vector3[] SphereGrid = BuildSphereGrid();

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

    /// <summary>Begins 3D mode with our camera, draws the scene, and ends 3D mode.</summary>
    public void Draw(World world, EngineCamera cam)
    {
        Rl.BeginMode3D(ToRaylibCamera(cam));
        // The virtual screen's aspect and our planes, whatever the framebuffer reports.
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, cam.Aspect, cam.NearPlane, cam.FarPlane));
        DrawContents(world, cam);
        Rl.EndMode3D();
    }

    /// <summary>Draws the meshes and particles; the caller has already begun 3D mode.</summary>
    private void DrawContents(World world, EngineCamera cam)
    {
        var roots = _roots;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // our triangles are not wound consistently
        world.CopyRootsTo(roots);
        foreach (var root in roots) DrawMeshes(root);

        // Particles: blended over the scene, without hiding one another.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var rotation = cam.sceneObject.WorldRotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        foreach (var root in roots) DrawParticles(root, right, up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawMeshes(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { IsDestroyed: false, Enabled: true } r) DrawMesh(r);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawMeshes(children[i]);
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

    private void DrawMesh(MeshRenderer r)
    {
        counts.Meshes++;
        var obj = r.sceneObject;
        var m = Matrix4x4.CreateScale(r.Size) * obj.WorldMatrix;
        var rotation = obj.WorldRotation;
        var color = r.Material.Color;
        switch (r.Shape)
        {
            case MeshShape.Box: DrawBox(m, rotation, color); break;
            case MeshShape.Sphere: DrawSphere(m, rotation, color, SphereRings, SphereSegments); break;
            case MeshShape.Cylinder: DrawCylinder(m, rotation, color); break;
            case MeshShape.Diamond: DrawDiamond(m, rotation, color); break;
            case MeshShape.Disc: DrawDisc(m, rotation, color); break;
        }
    }

    private static Vector3 Corner(int i) => new((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);

    private void DrawBox(in Matrix4x4 m, Quaternion rotation, Rgba color)
    {
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var (normal, a, b, c, d) in BoxFaces)
        {
            SetColor(Shade(color, Vector3.Transform(normal, rotation)));
            Quad(Vector3.Transform(Corner(a), m), Vector3.Transform(Corner(b), m), Vector3.Transform(Corner(c), m), Vector3.Transform(Corner(d), m));
        }
        Rlgl.End();
    }

    private void DrawSphere(in Matrix4x4 m, Quaternion rotation, Rgba color, int rings, int segments)
    {
        Rlgl.CheckRenderBatchLimit(rings * segments * 6);
        Rlgl.Begin(DrawMode.Triangles);
        int stepR = SphereRings / rings, stepS = SphereSegments / segments;
        for (int ring = 0; ring < SphereRings; ring += stepR)
        {
            for (int seg = 0; seg < SphereSegments; seg += stepS)
            {
                var a = SphereGrid[ring * (SphereSegments + 1) + seg];
                var b = SphereGrid[ring * (SphereSegments + 1) + seg + stepS];
                var c = SphereGrid[(ring + stepR) * (SphereSegments + 1) + seg + stepS];
                var d = SphereGrid[(ring + stepR) * (SphereSegments + 1) + seg];
                // Shaded per corner, so the surface looks smooth.
                SmoothVertex(a, m, rotation, color); SmoothVertex(b, m, rotation, color); SmoothVertex(c, m, rotation, color);
                SmoothVertex(a, m, rotation, color); SmoothVertex(c, m, rotation, color); SmoothVertex(d, m, rotation, color);
            }
        }
        Rlgl.End();
    }

    private void DrawCylinder(in Matrix4x4 m, Quaternion rotation, Rgba color)
    {
        Rlgl.CheckRenderBatchLimit(CylinderSegments * 12);
        Rlgl.Begin(DrawMode.Triangles);
        var top = Vector3.Transform(new Vector3(0, 0.5f, 0), m);
        var bottom = Vector3.Transform(new Vector3(0, -0.5f, 0), m);
        var topShade = Shade(color, Vector3.Transform(Vector3.UnitY, rotation));
        var bottomShade = Shade(color, Vector3.Transform(-Vector3.UnitY, rotation));
        for (int i = 0; i < CylinderSegments; i++)
        {
            float a0 = i * MathF.Tau / CylinderSegments, a1 = (i + 1) * MathF.Tau / CylinderSegments;
            var r0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var r1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            var t0 = Vector3.Transform(r0 + new Vector3(0, 0.5f, 0), m);
            var t1 = Vector3.Transform(r1 + new Vector3(0, 0.5f, 0), m);
            var b0 = Vector3.Transform(r0 - new Vector3(0, 0.5f, 0), m);
            var b1 = Vector3.Transform(r1 - new Vector3(0, 0.5f, 0), m);
            SetColor(Shade(color, Vector3.Transform(Vector3.Normalize(r0 + r1), rotation)));
            Quad(b0, b1, t1, t0);
            SetColor(topShade);
            Triangle(top, t0, t1);
            SetColor(bottomShade);
            Triangle(bottom, b1, b0);
        }
        Rlgl.End();
    }

    private void DrawDisc(in Matrix4x4 m, Quaternion rotation, Rgba color)
    {
        Rlgl.CheckRenderBatchLimit(CylinderSegments * 3);
        Rlgl.Begin(DrawMode.Triangles);
        SetColor(Shade(color, Vector3.Transform(Vector3.UnitZ, rotation)));
        var centre = Vector3.Transform(Vector3.Zero, m);
        var previous = Vector3.Transform(new Vector3(0.5f, 0, 0), m);
        for (int i = 1; i <= CylinderSegments; i++)
        {
            float a = i * MathF.Tau / CylinderSegments;
            var next = Vector3.Transform(new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0), m);
            Triangle(centre, previous, next);
            previous = next;
        }
        Rlgl.End();
    }

    private void DrawDiamond(in Matrix4x4 m, Quaternion rotation, Rgba color)
    {
        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin(DrawMode.Triangles);
        for (int octant = 0; octant < 8; octant++)
        {
            var sx = (octant & 1) == 0 ? -1f : 1f;
            var sy = (octant & 2) == 0 ? -1f : 1f;
            var sz = (octant & 4) == 0 ? -1f : 1f;
            var x = Vector3.Transform(new Vector3(sx * 0.5f, 0, 0), m);
            var y = Vector3.Transform(new Vector3(0, sy * 0.5f, 0), m);
            var z = Vector3.Transform(new Vector3(0, 0, sz * 0.5f), m);
            SetColor(Shade(color, Vector3.Transform(Vector3.Normalize(new Vector3(sx, sy, sz)), rotation)));
            Triangle(x, y, z);
        }
        Rlgl.End();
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
                var m = Matrix4x4.CreateScale(p.Size * scale) * Matrix4x4.CreateTranslation(p.Position);
                DrawSphere(m, Quaternion.Identity, color, SphereRings / 2, SphereSegments / 2);
            }
            return;
        }
        const int sides = 8;
        Rlgl.CheckRenderBatchLimit(particles.Length * sides * 3);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (ref readonly var p in particles)
        {
            var color = renderer?.Tint(p.Color) ?? p.Color;
            SetColor(color);
            float radius = p.Size * scale * 0.5f;
            var previous = p.Position + right * radius;
            for (int i = 1; i <= sides; i++)
            {
                float a = i * MathF.Tau / sides;
                var next = p.Position + (right * MathF.Cos(a) + up * MathF.Sin(a)) * radius;
                Triangle(p.Position, previous, next);
                previous = next;
            }
        }
        Rlgl.End();
    }

    // ---- helpers ----

    private static Rgba Shade(Rgba color, Vector3 worldNormal)
    {
        float lambert = MathF.Max(0f, Vector3.Dot(Vector3.Normalize(worldNormal), TowardLight));
        return color.Shade(Ambient + (1f - Ambient) * lambert * 1.15f);
    }

    private void SmoothVertex(Vector3 unit, in Matrix4x4 m, Quaternion rotation, Rgba color)
    {
        SetColor(Shade(color, Vector3.Transform(unit, rotation)));
        Vertex(Vector3.Transform(unit * 0.5f, m));
    }

    private static void SetColor(Rgba c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    private void Vertex(Vector3 v)
    {
        counts.Vertices++;
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c) { Vertex(a); Vertex(b); Vertex(c); }

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) { Triangle(a, b, c); Triangle(a, c, d); }

    private static Vector3[] BuildSphereGrid()
    {
        var grid = new Vector3[(SphereRings + 1) * (SphereSegments + 1)];
        for (int ring = 0; ring <= SphereRings; ring++)
        {
            float theta = ring * MathF.PI / SphereRings;
            for (int seg = 0; seg <= SphereSegments; seg++)
            {
                float phi = seg * MathF.Tau / SphereSegments;
                grid[ring * (SphereSegments + 1) + seg] = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            }
        }
        return grid;
    }
}
