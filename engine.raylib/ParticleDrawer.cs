/*
 * Draws the particles of each active system as textured quads through raylib's immediate-mode
 * batch. The backend calls Draw between ClipSpace.BeginWorld and EndWorld, after the meshes, and
 * then reads the two counters. Draw changes culling and depth writing for its quads and turns both
 * back on at the end.
 */
using Raylib_cs;
using static Morrowick.Engine.Raylib.ColorBytes;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Morrowick.Engine.Raylib;

/// <summary>Live particles as camera-facing soft quads, in world space like everything else in the world pass.</summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly Texture2D _texture;
    /// <summary>
    /// Scratch space shared by the systems and kept between frames; entries past the count just
    /// fetched are left over from earlier use.
    /// </summary>
    private Particle[] _particles = new Particle[256];

    public ParticleDrawer()
    {
        // White, so the particle's own colour tints it fully; alpha falls from the centre to the
        // rim.
        var dot = RL.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _texture = RL.LoadTextureFromImage(dot);
        RL.UnloadImage(dot);
        RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    /// <summary>Draw calls (one per system with particles) and triangles of the last <see cref="Draw"/>.</summary>
    public int Draws { get; private set; }
    public long Triangles { get; private set; }

    public void Draw(RenderRegistry registry, Quat cameraRotation)
    {
        Draws = 0;
        Triangles = 0;
        var systems = registry.ParticleSystems;
        if (systems.Count == 0) return;
        // Batched geometry is drawn with the state in force at the flush, so earlier work goes out
        // before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Vec3 right = cameraRotation * Vec3.Right, up = cameraRotation * Vec3.Up;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps.IsActiveAndEnabled || ps.ParticleCount == 0) continue;
            // Growth at least doubles: from 256, a system of 300 gives 512 and one of 1000 gives
            // 1000.
            if (_particles.Length < ps.ParticleCount) _particles = new Particle[Math.Max(ps.ParticleCount, _particles.Length * 2)];
            int n = ps.GetParticles(_particles);
            Rlgl.SetTexture(_texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = 0; i < n; i++)
            {
                ref readonly Particle p = ref _particles[i];
                if (p.Color.A <= 0f || p.Size <= 0f) continue;
                Vec3 c = ps.ToWorld(p.Position);
                float half = p.Size * 0.5f;
                float roll = p.Rotation3D.Z * Mathf.Deg2Rad;
                float cos = MathF.Cos(roll) * half, sin = MathF.Sin(roll) * half;
                // Half-edges of the quad turned by the roll: at size 2 and 90 degrees, a is up and
                // b is minus right.
                Vec3 a = right * cos + up * sin, b = up * cos - right * sin;
                // Asked before the first corner, so a flush cannot split a quad.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(ToByte(p.Color.R), ToByte(p.Color.G), ToByte(p.Color.B), ToByte(p.Color.A));
                Vertex(c - a - b, 0f, 1f);
                Vertex(c + a - b, 1f, 1f);
                Vertex(c + a + b, 1f, 0f);
                Vertex(c - a + b, 0f, 0f);
                Triangles += 2;
            }
            Rlgl.End();
            Draws++;
        }
        // The quads must go out before depth writing and culling are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vec3 v, float u, float t)
        {
            Rlgl.TexCoord2f(u, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    public void Dispose() => RL.UnloadTexture(_texture);
}
