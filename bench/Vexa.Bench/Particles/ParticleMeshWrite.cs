using System.Numerics;
using KivoParticle2D;
using VexaEngine;

namespace Vexa.Bench;

/// <summary>
/// What a particle host hands its mesh each frame, on the null device: a full pool's corners, texture
/// coordinates and byte colours written through the mesh's span writes and prepared for the device,
/// against a plain loop that copies the same three arrays into kept buffers and builds the same device
/// vertices from them (the least that work can be).
/// </summary>
static class ParticleMeshWrite
{
    const int Frames = 200;

    public static void Run(BenchReport report)
    {
        Render.Shutdown();
        var device = new NullRenderBackend();
        Render.UseBackend(device);
        try
        {
            int n = Particle2D.MAX_NUM_PARTICLES * 4;
            var positions = new Vector3[n];
            var uvs = new Vector2[n];
            var colors = new Color32[n];
            var rng = new Random(5);
            for (int i = 0; i < n; i++)
            {
                positions[i] = new Vector3(rng.NextSingle() * 100, rng.NextSingle() * 100, 0);
                uvs[i] = new Vector2(i & 1, (i >> 1) & 1);
                colors[i] = new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
            }
            var mesh = new Mesh();
            mesh.MarkDynamic();
            var triangles = new int[n / 4 * 6];
            mesh.SetVertices((ReadOnlySpan<Vector3>)positions);
            for (int q = 0; q < n / 4; q++)
            {
                int v = q * 4, t = q * 6;
                (triangles[t], triangles[t + 1], triangles[t + 2], triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v, v + 1, v + 2, v, v + 2, v + 3);
            }
            mesh.SetTriangles(triangles);

            var keptPositions = new Vector3[n];
            var keptUvs = new Vector2[n];
            var keptColors = new Color32[n];
            var vertices = new MeshVertex[n];
            int geometry = device.CreateGeometry();

            var measured = BenchReport.Measure(frames =>
            {
                for (long f = 0; f < frames; f++)
                {
                    positions[(int)(f % n)].X += 0.001f;
                    mesh.SetVertices((ReadOnlySpan<Vector3>)positions);
                    mesh.SetUVs((ReadOnlySpan<Vector2>)uvs);
                    mesh.SetColors((ReadOnlySpan<Color32>)colors);
                    mesh.Prepare(device, out _);
                }
            }, Frames);
            var plain = BenchReport.Measure(frames =>
            {
                for (long f = 0; f < frames; f++)
                {
                    positions[(int)(f % n)].X += 0.001f;
                    positions.CopyTo(keptPositions, 0);
                    uvs.CopyTo(keptUvs, 0);
                    colors.CopyTo(keptColors, 0);
                    for (int i = 0; i < n; i++)
                    {
                        ref var v = ref vertices[i];
                        v.Position = keptPositions[i];
                        v.Uv = keptUvs[i];
                        v.Color = keptColors[i];
                        v.Normal = MeshVertex.DefaultNormal;
                        v.Tangent = MeshVertex.DefaultTangent;
                    }
                    device.UpdateGeometryVertices(geometry, vertices);
                }
            }, Frames);
            var count = Particle2D.MAX_NUM_PARTICLES.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
            report.Add($"{count} particles' mesh written and prepared, per frame", measured.Nanos / 1000, "us", plain.Nanos / 1000, "plain copy loop",
                alloc: measured.BytesPerOp, allocUnit: "frame", target: "<= 1.3x");
        }
        finally { Render.Shutdown(); } // the window cases choose their own device
    }
}
