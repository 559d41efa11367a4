using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Morrowick.Engine;

namespace VantrySpline;

public partial class SplineMeshBuilder
{
    /// <summary>
    /// Every value type a build reads besides the spline's points (which the spline's version stands for),
    /// compared bit for bit: equal inputs build the same mesh. Four-byte fields only, so there is no padding.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    protected struct BuildInputs
    {
        public Mat4 LocalToWorld;
        public Vec3 ScaleMult, VertexOffset, RotationOffset;
        public float BuiltToT, UvTileScale;
        public int Quality, SplineVersion, Mode, Space, Flags;
        /// <summary>A derived builder's own settings and the version of its source, if any.</summary>
        public Vec4 Extra;
        public int SourceVersion;
    }

    /// <summary>A derived builder's own settings, for <see cref="BuildInputs.Extra"/> and <see cref="BuildInputs.SourceVersion"/>.</summary>
    protected virtual void ReadExtraInputs(ref BuildInputs inputs) { }

    /// <summary>A derived builder's source object (a mesh it copies); a different object rebuilds.</summary>
    protected virtual object? InputSource => null;

    private BuildInputs ReadInputs(Spline spline)
    {
        // As DetermineSplineSettings decides it; the matrix only matters to a local-space spline.
        var space = SceneObject.GetComponent<Spline>() != null ? CoordinateSpace.World : spline.GetSplineSpace();
        var inputs = new BuildInputs
        {
            LocalToWorld = space == CoordinateSpace.Local ? spline.SceneObject.LocalToWorldMatrix : default,
            ScaleMult = scaleMult,
            VertexOffset = vertexOffset,
            RotationOffset = rotationEulorOffset,
            BuiltToT = built_to_t,
            UvTileScale = uv_tile_scale,
            Quality = quality,
            SplineVersion = spline.Version,
            Mode = (int)spline.GetSplineMode(),
            Space = (int)space,
            Flags = (cover_ends_with_quads ? 1 : 0) | (use_splinepoint_rotations ? 2 : 0) | (use_splinepoint_scale ? 4 : 0)
                | (spline.GetSplineClosed() ? 8 : 0) | ((int)UVsMode << 4) | ((int)MeshNormalsMode << 8),
        };
        ReadExtraInputs(ref inputs);
        return inputs;
    }

    private void RememberInputs(Spline spline)
    {
        _built = ReadInputs(spline);
        _builtSpline = spline;
        _builtSource = InputSource;
        _hasBuilt = true;
    }

    /// <summary>False when the last build came from the same spline, points, settings and mesh, and the
    /// mesh is still as that build left it and shown.</summary>
    private bool InputsChangedSinceBuild()
    {
        Spline? spline = SplineReference;
        Mesh? mesh = _mesh;
        if (!_hasBuilt || spline == null || mesh == null || !EngineObject.IsAlive(spline)) return true;
        if (!ReferenceEquals(spline, _builtSpline) || !ReferenceEquals(mesh, _builtMesh) || mesh.Version != _builtMeshVersion) return true;
        if (!ReferenceEquals(InputSource, _builtSource)) return true;
        MeshHolder? holder = SceneObject.GetComponent<MeshHolder>();
        if (holder != null && !ReferenceEquals(holder.Mesh, mesh)) return true;
        BuildInputs now = ReadInputs(spline);
        return !Bytes(ref now).SequenceEqual(Bytes(ref _built));
    }

    private static ReadOnlySpan<byte> Bytes(ref BuildInputs inputs) =>
        MemoryMarshal.AsBytes(MemoryMarshal.CreateReadOnlySpan(ref inputs, 1));
}
