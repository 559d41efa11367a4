/*
 * Checks that `MeshMerger` bakes several meshes into one, with positions and normals in world
 * space and material colours written into the vertices. Parts are passed to `Add` with a matrix
 * and a material, and `Build` then returns the result with parts in the order they were added.
 * That order lets the tests find the second mesh at `box.VertexCount`. Materials that a plain
 * vertex colour cannot stand for are rejected in `Add`.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public sealed class MeshMergerTests : HostTest
{
    [Fact]
    public void Merged_meshes_sit_in_world_space_with_turned_normals_and_baked_colours()
    {
        var parent = new SceneObject("Parent") { Position = new Vec3(10f, 0f, 0f), Rotation = Quat.Euler(0f, 90f, 0f) };
        // The uneven scale matters: it tilts normals that are transformed like ordinary vectors,
        // unless they lie along an axis.
        var child = new SceneObject("Child", parent) { LocalPosition = new Vec3(0f, 1f, 2f), LocalScale = new Vec3(4f, 1f, 1f) };
        var box = Primitives.Box();
        var tinted = new Mesh("Tinted");
        tinted.SetVertices([Vec3.Zero, Vec3.Right, Vec3.Up]);
        tinted.SetColors([new Color(0.5f, 1f, 1f), Color.White, Color.White]);
        tinted.SetTriangles([0, 1, 2]);

        var merger = new MeshMerger();
        merger.Add(box, child.LocalToWorldMatrix, new Material(new Color(1f, 0f, 0f)));
        merger.Add(tinted, Mat4.Identity, new Material(new Color(0.5f, 0.5f, 0.5f)) { UseVertexColors = true, Lit = false });
        var merged = merger.Build("Merged");

        Assert.Equal(box.VertexCount + 3, merged.VertexCount);
        Assert.Equal(box.IndexCount + 3, merged.IndexCount);
        Assert.True(merged.BoundsKnown);
        for (int i = 0; i < box.VertexCount; i++)
        {
            Assert.True(Vec3.Distance(child.TransformPoint(box.Vertices[i]), merged.Vertices[i]) < 1e-4f);
            Assert.Equal(new Color(1f, 0f, 0f), merged.Colors[i]);
        }
        // The box's +x face is stretched four times; its normal must still stand square on the face.
        int px = FirstWithNormal(box, Vec3.Right);
        Vec3 n = merged.Normals[px].Normalized;
        // An edge of the +x face, from its lower to its upper corner; a correct normal is
        // perpendicular to it.
        Vec3 faceAxis = (child.TransformPoint(new Vec3(0.5f, 0.5f, 0.5f)) - child.TransformPoint(new Vec3(0.5f, -0.5f, 0.5f))).Normalized;
        Assert.True(MathF.Abs(Vec3.Dot(n, faceAxis)) < 1e-4f);
        Assert.True(Vec3.Dot(n, child.TransformDirection(Vec3.Right)) > 0.999f);
        // Unlit: zero normals; vertex colours times the material colour; triangles offset past the box.
        Assert.Equal(Vec3.Zero, merged.Normals[box.VertexCount]);
        // Red is 0.5 * 0.5 = 0.25, while green and blue are 1 * 0.5.
        Assert.Equal(new Color(0.25f, 0.5f, 0.5f, 1f), merged.Colors[box.VertexCount]);
        Assert.Equal(box.VertexCount + 2, merged.Triangles[^1]);
    }

    [Fact]
    public void Transparent_or_textured_materials_are_refused()
    {
        var merger = new MeshMerger();
        // An alpha of 0.5 makes this material transparent; the next one is opaque but has a
        // texture.
        Assert.Throws<ArgumentException>(() => merger.Add(Primitives.Box(), Mat4.Identity, new Material(new Color(1f, 1f, 1f, 0.5f))));
        Assert.Throws<ArgumentException>(() => merger.Add(Primitives.Box(), Mat4.Identity, new Material(Color.White) { TexturePath = "a.png" }));
    }

    private static int FirstWithNormal(Mesh m, Vec3 n)
    {
        for (int i = 0; i < m.VertexCount; i++) if (Vec3.Distance(m.Normals[i], n) < 1e-4f) return i;
        // Throwing makes a missing normal fail here with a clear message, instead of returning an
        // index that breaks the caller.
        throw new InvalidOperationException("no such normal");
    }
}
