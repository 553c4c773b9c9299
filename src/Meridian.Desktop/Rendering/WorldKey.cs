using System.Numerics;
using System.Runtime.CompilerServices;
using Meridian.Engine;
using EColor = Meridian.Engine.Color;

namespace Meridian.Desktop.Rendering;

/// <summary>
/// A 64-bit fingerprint of everything the world's renderer reads from a scene: the window's size and the screen's
/// colours, and for every active object that holds a camera, a mesh renderer, a sphere collider, a sprite or an outline
/// effect, its place in the world and those components' state (the meshes and lines by identity). Two frames with the
/// same key draw the same world, so the second one can put the first one's picture back.
/// </summary>
internal static class WorldKey
{
    public static ulong Of(Scene scene, Vector2 size, ScreenLook look)
    {
        var h = new KeyHash();
        h.Add(RuntimeHelpers.GetHashCode(scene));
        h.AddScreen(size, look);
        h.Add(look.GlowEdge);
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy)
                continue;
            var components = o.Components;
            bool drawn = false;
            for (int j = 0; j < components.Count; j++)
            {
                var c = components[j];
                switch (c)
                {
                    case MeshRenderer r:
                        h.Add(1);
                        h.Add(r.Enabled);
                        h.Add(r.Material.Color);
                        h.Add(r.Material.Lit);
                        h.Add(RuntimeHelpers.GetHashCode(r.Meshes));
                        h.Add(r.Meshes.Count);
                        h.Add(r.BoundsCenter);
                        h.Add(r.BoundsRadius);
                        break;
                    case Camera cam:
                        h.Add(2);
                        h.Add(cam.Enabled);
                        h.Add(cam.Orthographic);
                        h.Add(cam.OrthographicSize);
                        h.Add(cam.FieldOfView);
                        h.Add(cam.Near);
                        h.Add(cam.Far);
                        break;
                    case SphereCollider s:
                        h.Add(3);
                        h.Add(s.Center);
                        h.Add(s.Radius);
                        break;
                    case Sprite s:
                        h.Add(4);
                        h.Add(s.Enabled);
                        h.Add(s.Color);
                        h.Add(s.Size);
                        break;
                    case OutlineEffect e:
                        h.Add(5);
                        h.Add(e.Enabled);
                        h.Add(e.Follow == null ? 0 : RuntimeHelpers.GetHashCode(e.Follow));
                        h.Add(RuntimeHelpers.GetHashCode(e.Lines));
                        h.Add(RuntimeHelpers.GetHashCode(e.CoastLines));
                        h.Add(e.Color);
                        h.Add(e.CoastColor);
                        break;
                    default:
                        continue;
                }
                drawn = true;
            }
            if (!drawn)
                continue;
            // The object itself: which one it is (so that another taking its place counts) and where it stands.
            h.Add(RuntimeHelpers.GetHashCode(o));
            var m = o.WorldMatrix;
            h.Add(m.M11); h.Add(m.M12); h.Add(m.M13);
            h.Add(m.M21); h.Add(m.M22); h.Add(m.M23);
            h.Add(m.M31); h.Add(m.M32); h.Add(m.M33);
            h.Add(m.M41); h.Add(m.M42); h.Add(m.M43);
        }
        return h.Value;
    }
}

/// <summary>A 64-bit hash built word by word: FNV-1a over 32-bit words, with a final mix.</summary>
internal struct KeyHash()
{
    private ulong value = 14695981039346656037UL;

    public readonly ulong Value
    {
        get
        {
            ulong v = value;
            v ^= v >> 33;
            v *= 0xFF51AFD7ED558CCDUL;
            v ^= v >> 33;
            return v;
        }
    }

    public void Add(int word) => value = (value ^ (uint)word) * 1099511628211UL;

    public void Add(bool b) => Add(b ? 1 : 0);

    public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(EColor c) => Add(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    /// <summary>The window's size and the colours of its sky, stars and glow.</summary>
    public void AddScreen(Vector2 size, ScreenLook look)
    {
        Add(size.X);
        Add(size.Y);
        Add(look.BackdropTop);
        Add(look.BackdropBottom);
        Add(look.Stars);
        Add(look.Glow);
    }
}
