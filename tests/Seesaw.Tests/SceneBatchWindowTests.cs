using System.Numerics;
using Raylib_cs;
using Seesaw.Engine.Raylib;
using Seesaw.Engine.Rendering;

namespace Seesaw.Tests;

/// <summary>The 3D scene's quads, drawn through our own vertex buffer or raylib's batch, in a real window.</summary>
[Collection(WindowCollection.Name)]
public class SceneBatchWindowTests
{
    [WindowFact]
    public unsafe void Every_quad_lands_on_its_pixel_past_what_one_draw_call_reaches_and_raylib_draws_as_before_afterwards()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(128, 144, "scene batch");
        try
        {
            int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
            using var shader = new PlainColourShader();
            using var buffers = new SceneBatch();
            buffers.Open(shader);
            Assert.True(buffers.HasBuffers, "the scene's vertex buffers could not be made");
            using var throughRaylib = new SceneBatch(); // never opened: the way where the buffers cannot be made

            foreach (var batch in new[] { buffers, throughRaylib })
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                // One quad a pixel, each its own colour: an opaque run over every pixel (more vertices than
                // 16-bit indices reach), then a blended run over every other pixel.
                batch.Begin();
                batch.SetBlend(false);
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < width; x++) Pixel(batch, x, y, width, height, new Rgba((byte)x, (byte)y, 0));
                batch.SetBlend(true);
                for (int y = 0; y < height; y++)
                    for (int x = (y & 1) ^ 1; x < width; x += 2) Pixel(batch, x, y, width, height, new Rgba((byte)x, (byte)y, 255));
                Assert.True(batch.Count > 65536, $"{batch.Count} vertices");

                // Raylib's own matrices are the identity too, for the batch that draws through raylib's.
                var (projection, modelView) = (Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
                Rlgl.SetMatrixProjection(Matrix4x4.Identity);
                Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                shader.Begin();
                batch.Draw(Matrix4x4.Identity);
                shader.End();
                Rlgl.SetMatrixProjection(projection);
                Rlgl.SetMatrixModelView(modelView);
                Raylib.DrawRectangle(0, 0, 8, 8, Color.White); // raylib's own drawing, after ours
                Rlgl.DrawRenderBatchActive();

                var image = Raylib.LoadImageFromScreen();
                var colours = Raylib.LoadImageColors(image);
                try
                {
                    int wrong = 0;
                    string? first = null;
                    for (int row = 0; row < height; row++) // the picture's rows from the top
                        for (int x = 0; x < width; x++)
                        {
                            int y = height - 1 - row; // in clip space's way up
                            var expected = x < 8 && row < 8 ? new Color(255, 255, 255, 255)
                                : new Color((byte)x, (byte)y, (byte)(((x + y) & 1) == 1 ? 255 : 0), (byte)255);
                            var got = colours[row * width + x];
                            if ((got.R, got.G, got.B) == (expected.R, expected.G, expected.B)) continue;
                            wrong++;
                            first ??= $"pixel {x},{row}: {got.R},{got.G},{got.B} instead of {expected.R},{expected.G},{expected.B}";
                        }
                    Assert.True(wrong == 0, $"{(batch.HasBuffers ? "own buffers" : "raylib's batch")}: {wrong} pixels wrong, first {first}");
                }
                finally
                {
                    Raylib.UnloadImageColors(colours);
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A quad over pixel (x, y) of the picture, counted from the bottom, in clip space.</summary>
    private static void Pixel(SceneBatch batch, int x, int y, int width, int height, Rgba colour)
    {
        float left = -1 + 2f * x / width, right = -1 + 2f * (x + 1) / width;
        float bottom = -1 + 2f * y / height, top = -1 + 2f * (y + 1) / height;
        batch.Quad(new Vector3(left, bottom, 0), new Vector3(right, bottom, 0), new Vector3(right, top, 0), new Vector3(left, top, 0), colour);
    }
}
