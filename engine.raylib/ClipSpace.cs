using System.Numerics;
using Raylib_cs;

namespace Morrowick.Engine.Raylib;

/// <summary>
/// The one place where our left-handed world (x right, y up, z forward) meets the GPU's right-handed
/// clip space. The view matrix mirrors z, so the camera's forward becomes OpenGL's -z. A mirror turns
/// clockwise triangles into clockwise ones on screen, while OpenGL calls counter-clockwise "front";
/// so while world geometry is drawn the front faces are culled, which drops our back faces.
/// Nothing else in the renderer converts coordinates: meshes, normals, lights and particles stay in
/// our world space.
/// </summary>
internal static class ClipSpace
{
    /// <summary>Cull mode for world geometry drawn through <see cref="View"/>: 0 = RL_CULL_FACE_FRONT.</summary>
    public const int WorldCullFace = 0;

    /// <summary>raylib's normal cull mode, restored for its own 2D drawing: 1 = RL_CULL_FACE_BACK.</summary>
    public const int DefaultCullFace = 1;

    /// <summary>World to OpenGL eye space for a camera at a pose (scale ignored).</summary>
    public static Mat4 View(Vec3 position, Quat rotation)
    {
        Mat4 worldToCamera = Mat4.TRS(position, rotation, Vec3.One).Inverse;
        return Mat4.Scale(new Vec3(1f, 1f, -1f)) * worldToCamera;
    }

    /// <summary>OpenGL perspective projection; <paramref name="verticalFov"/> in degrees.</summary>
    public static Mat4 Perspective(float verticalFov, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFov * Mathf.Deg2Rad * 0.5f);
        return new Mat4
        {
            M00 = f / aspect,
            M11 = f,
            M22 = (far + near) / (near - far),
            M23 = 2f * far * near / (near - far),
            M32 = -1f,
        };
    }

    /// <summary>
    /// Our column-vector matrix in raylib's layout. raylib's Matrix stores m0 m4 m8 m12 (the first row)
    /// first, which System.Numerics reads as M11..M14, so the mapping is element by element.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Mat4 m) => new(
        m.M00, m.M01, m.M02, m.M03,
        m.M10, m.M11, m.M12, m.M13,
        m.M20, m.M21, m.M22, m.M23,
        m.M30, m.M31, m.M32, m.M33);

    /// <summary>Starts drawing world geometry with the given camera matrices.</summary>
    public static void BeginWorld(in Mat4 view, in Mat4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(WorldCullFace);
    }

    /// <summary>Back to raylib's 2D screen drawing.</summary>
    public static void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(DefaultCullFace);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
