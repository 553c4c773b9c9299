/*
 * Measures two costs of the engine: casting a ray at a dense mesh collider, and stepping a scene
 * full of components. Each benchmark has its own setup, bound to it by Target, and both setups
 * fill the same runtime and scene fields. SphereBands builds the globe that the rays are cast at,
 * and the rays come from a fixed seed, so every run casts the same ones.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Meridian.Engine;

namespace Meridian.Benchmarks;

/// <summary>A ray against a mesh collider of about 300,000 triangles, and one frame of a busy scene.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private Runtime runtime = null!;
    private Scene scene = null!;
    private Ray[] rays = null!;
    private int next;

    private sealed class Busy : Component
    {
        public int Frames;
        public int Steps;
        protected override void OnFrame() => Frames++;
        protected override void OnFixedStep() => Steps++;
    }

    private sealed class Idle : Component;

    [GlobalSetup(Target = nameof(RaycastMesh300k))]
    public void SetupRaycast()
    {
        runtime = new Runtime();
        scene = runtime.NewScene();
        var globe = scene.CreateObject("globe");
        globe.LocalScale = 2f;
        globe.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        globe.AddComponent(new MeshCollider(SphereBands(bands: 6, stacksPerBand: 64, slices: 400)));
        var rng = new Random(3);
        // The length must match the mask in the benchmark: next & 1023 stays within 0 to 1023,
        // even after the counter overflows to negative values.
        rays = new Ray[1024];
        for (int i = 0; i < rays.Length; i++)
        {
            // The scale of 2 gives the sphere a radius of 2, while x and y reach 1.5 each, so a
            // ray near a corner (about 2.12 from the axis) misses.
            var target = new Vector3((float)rng.NextDouble() * 3 - 1.5f, (float)rng.NextDouble() * 3 - 1.5f, 0);
            rays[i] = new Ray(new Vector3(target.X, target.Y, -10), Vector3.UnitZ);
        }
    }

    [Benchmark]
    public bool RaycastMesh300k() => scene.Physics.Raycast(rays[next++ & 1023], out _);

    [GlobalSetup(Target = nameof(Frame250Objects5Components))]
    public void SetupFrame()
    {
        runtime = new Runtime();
        scene = runtime.NewScene();
        var root = scene.CreateObject("root");
        for (int i = 0; i < 250; i++)
        {
            var o = scene.CreateObject($"o{i}", root);
            o.AddComponent<Busy>();
            o.AddComponent<Busy>();
            o.AddComponent<Idle>();
            o.AddComponent<Idle>();
            o.AddComponent<Busy>();
        }
        // Takes the first frame here, so that work done only once is not measured.
        runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame250Objects5Components() => runtime.Step(1f / 60f);

    /// <summary>A unit sphere cut into latitude bands so that each mesh stays under 65,536 vertices.</summary>
    internal static Mesh[] SphereBands(int bands, int stacksPerBand, int slices)
    {
        var meshes = new Mesh[bands];
        int stacks = bands * stacksPerBand;
        for (int band = 0; band < bands; band++)
        {
            var pos = new List<Vector3>();
            var idx = new List<ushort>();
            for (int s = 0; s <= stacksPerBand; s++)
            {
                // Runs from -π/2 in the first band to π/2 in the last; a band's last row repeats
                // the next band's first, which leaves no gap.
                float lat = MathF.PI * ((band * stacksPerBand + s) / (float)stacks - 0.5f);
                for (int l = 0; l <= slices; l++)
                {
                    float lon = 2 * MathF.PI * l / slices;
                    pos.Add(new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), -MathF.Cos(lat) * MathF.Cos(lon)));
                }
            }
            for (int s = 0; s < stacksPerBand; s++)
            {
                for (int l = 0; l < slices; l++)
                {
                    // A row holds slices + 1 vertices because the seam column is doubled: with 400
                    // slices, s = 1 and l = 0 give a = 401 and b = 802.
                    int a = s * (slices + 1) + l, b = a + slices + 1;
                    idx.AddRange([(ushort)a, (ushort)b, (ushort)(a + 1), (ushort)(a + 1), (ushort)b, (ushort)(b + 1)]);
                }
            }
            var p = pos.ToArray();
            meshes[band] = new Mesh(p, p, idx.ToArray(), $"band{band}");
        }
        return meshes;
    }
}
