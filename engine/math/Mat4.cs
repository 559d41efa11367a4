/*
 * Holds a row-major 4x4 matrix and builds, combines, applies and takes apart transforms with it.
 * Vectors are columns, so translation sits in the last column and in a * b the right-hand matrix
 * acts first. Multiplication uses four-lane vectors where the hardware has them and scalar sums
 * otherwise, while transpose, determinant, inverse, equality and hashing go through
 * System.Numerics by an element-wise copy. Points take the translation and direction vectors do
 * not, so callers must pick the matching multiply method.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Morrowick.Engine;

/// <summary>A 4x4 transform acting on column vectors. Mrc is row r, column c.</summary>
public struct Mat4 : IEquatable<Mat4>
{
    /// <summary>
    /// Declared row by row, and the order matters: the vector path of the multiplication reads and
    /// writes each row as four adjacent floats starting at its column 0 field.
    /// </summary>
    public float M00, M01, M02, M03;
    public float M10, M11, M12, M13;
    public float M20, M21, M22, M23;
    public float M30, M31, M32, M33;

    public static Mat4 Identity => new() { M00 = 1f, M11 = 1f, M22 = 1f, M33 = 1f };
    public static Mat4 Zero => default;

    public float this[int row, int column]
    {
        // Flattens the pair into one index, so row 2, column 3 gives 11, which is M23. A result
        // outside 0 to 15 throws.
        readonly get => (row * 4 + column) switch
        {
            0 => M00, 1 => M01, 2 => M02, 3 => M03,
            4 => M10, 5 => M11, 6 => M12, 7 => M13,
            8 => M20, 9 => M21, 10 => M22, 11 => M23,
            12 => M30, 13 => M31, 14 => M32, 15 => M33,
            _ => throw new IndexOutOfRangeException(),
        };
        set
        {
            switch (row * 4 + column)
            {
                case 0: M00 = value; break; case 1: M01 = value; break; case 2: M02 = value; break; case 3: M03 = value; break;
                case 4: M10 = value; break; case 5: M11 = value; break; case 6: M12 = value; break; case 7: M13 = value; break;
                case 8: M20 = value; break; case 9: M21 = value; break; case 10: M22 = value; break; case 11: M23 = value; break;
                case 12: M30 = value; break; case 13: M31 = value; break; case 14: M32 = value; break; case 15: M33 = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    public static Mat4 Translate(Vec3 t)
    {
        Mat4 m = Identity;
        // With column vectors the fourth column is multiplied by w, which is 1 for points, so
        // these values are added to the result.
        m.M03 = t.X; m.M13 = t.Y; m.M23 = t.Z;
        return m;
    }

    public static Mat4 Scale(Vec3 s) => new() { M00 = s.X, M11 = s.Y, M22 = s.Z, M33 = 1f };

    public static Mat4 Rotate(Quat q)
    {
        // Doubling the components first puts the factor 2 of the quaternion formula into every
        // product below. The quaternion must have unit length for the result to be a pure
        // rotation.
        float x = q.X * 2f, y = q.Y * 2f, z = q.Z * 2f;
        float xx = q.X * x, yy = q.Y * y, zz = q.Z * z;
        float xy = q.X * y, xz = q.X * z, yz = q.Y * z;
        float wx = q.W * x, wy = q.W * y, wz = q.W * z;
        // For 90 degrees about Z, q.Z and q.W are about 0.7071, so zz and wz are 1. That gives M00
        // = 0, M01 = -1 and M10 = 1, which turns the X axis into Y.
        return new Mat4
        {
            M00 = 1f - (yy + zz), M01 = xy - wz, M02 = xz + wy,
            M10 = xy + wz, M11 = 1f - (xx + zz), M12 = yz - wx,
            M20 = xz - wy, M21 = yz + wx, M22 = 1f - (xx + yy),
            M33 = 1f,
        };
    }

    /// <summary>Translation * rotation * scale.</summary>
    public static Mat4 TRS(Vec3 t, Quat r, Vec3 s)
    {
        // Scaling the columns of the rotation equals multiplying by a scale matrix on the right,
        // and writing the last column equals multiplying by a translation on the left. The result
        // matches the full product without two matrix multiplications.
        Mat4 m = Rotate(r);
        m.M00 *= s.X; m.M10 *= s.X; m.M20 *= s.X;
        m.M01 *= s.Y; m.M11 *= s.Y; m.M21 *= s.Y;
        m.M02 *= s.Z; m.M12 *= s.Z; m.M22 *= s.Z;
        m.M03 = t.X; m.M13 = t.Y; m.M23 = t.Z;
        return m;
    }

    public static Mat4 operator *(Mat4 a, Mat4 b)
    {
        // Row by row, four lanes at once: each lane adds the same four products in the same order as
        // the scalar sum, with no fused multiply-add, so the result is the same to the bit.
        Unsafe.SkipInit(out Mat4 r);
        // The result starts out uninitialised, so each path must write all sixteen elements before
        // returning.
        if (Vector128.IsHardwareAccelerated)
        {
            // Each load views four neighbouring fields as one row of b.
            var b0 = Unsafe.As<float, Vector128<float>>(ref b.M00);
            var b1 = Unsafe.As<float, Vector128<float>>(ref b.M10);
            var b2 = Unsafe.As<float, Vector128<float>>(ref b.M20);
            var b3 = Unsafe.As<float, Vector128<float>>(ref b.M30);
            // A result row is the sum of b's rows weighted by the elements of the same row of a,
            // so no columns need gathering.
            Unsafe.As<float, Vector128<float>>(ref r.M00) = Vector128.Create(a.M00) * b0 + Vector128.Create(a.M01) * b1 + Vector128.Create(a.M02) * b2 + Vector128.Create(a.M03) * b3;
            Unsafe.As<float, Vector128<float>>(ref r.M10) = Vector128.Create(a.M10) * b0 + Vector128.Create(a.M11) * b1 + Vector128.Create(a.M12) * b2 + Vector128.Create(a.M13) * b3;
            Unsafe.As<float, Vector128<float>>(ref r.M20) = Vector128.Create(a.M20) * b0 + Vector128.Create(a.M21) * b1 + Vector128.Create(a.M22) * b2 + Vector128.Create(a.M23) * b3;
            Unsafe.As<float, Vector128<float>>(ref r.M30) = Vector128.Create(a.M30) * b0 + Vector128.Create(a.M31) * b1 + Vector128.Create(a.M32) * b2 + Vector128.Create(a.M33) * b3;
            return r;
        }
        // Scalar path for hardware without 128-bit vectors. Keep the order of its terms in step
        // with the vector path, or results could differ between machines.
        r.M00 = a.M00 * b.M00 + a.M01 * b.M10 + a.M02 * b.M20 + a.M03 * b.M30;
        r.M01 = a.M00 * b.M01 + a.M01 * b.M11 + a.M02 * b.M21 + a.M03 * b.M31;
        r.M02 = a.M00 * b.M02 + a.M01 * b.M12 + a.M02 * b.M22 + a.M03 * b.M32;
        r.M03 = a.M00 * b.M03 + a.M01 * b.M13 + a.M02 * b.M23 + a.M03 * b.M33;
        r.M10 = a.M10 * b.M00 + a.M11 * b.M10 + a.M12 * b.M20 + a.M13 * b.M30;
        r.M11 = a.M10 * b.M01 + a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31;
        r.M12 = a.M10 * b.M02 + a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32;
        r.M13 = a.M10 * b.M03 + a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33;
        r.M20 = a.M20 * b.M00 + a.M21 * b.M10 + a.M22 * b.M20 + a.M23 * b.M30;
        r.M21 = a.M20 * b.M01 + a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31;
        r.M22 = a.M20 * b.M02 + a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32;
        r.M23 = a.M20 * b.M03 + a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33;
        r.M30 = a.M30 * b.M00 + a.M31 * b.M10 + a.M32 * b.M20 + a.M33 * b.M30;
        r.M31 = a.M30 * b.M01 + a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31;
        r.M32 = a.M30 * b.M02 + a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32;
        r.M33 = a.M30 * b.M03 + a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33;
        return r;
    }

    /// <summary>
    /// Here W decides how much translation applies: 1 treats the vector as a point and 0 as a
    /// direction. No divide by w follows.
    /// </summary>
    public static Vec4 operator *(Mat4 m, Vec4 v) => new(
        m.M00 * v.X + m.M01 * v.Y + m.M02 * v.Z + m.M03 * v.W,
        m.M10 * v.X + m.M11 * v.Y + m.M12 * v.Z + m.M13 * v.W,
        m.M20 * v.X + m.M21 * v.Y + m.M22 * v.Z + m.M23 * v.W,
        m.M30 * v.X + m.M31 * v.Y + m.M32 * v.Z + m.M33 * v.W);

    /// <summary>Applies the full matrix and divides by the resulting w.</summary>
    public readonly Vec3 MultiplyPoint(Vec3 p)
    {
        float x = M00 * p.X + M01 * p.Y + M02 * p.Z + M03;
        float y = M10 * p.X + M11 * p.Y + M12 * p.Z + M13;
        float z = M20 * p.X + M21 * p.Y + M22 * p.Z + M23;
        float w = M30 * p.X + M31 * p.Y + M32 * p.Z + M33;
        // A w of 1, as affine matrices give, needs no divide. A w of 0 has no finite result, so
        // the undivided coordinates are returned rather than infinities.
        if (w != 1f && w != 0f) { float inv = 1f / w; x *= inv; y *= inv; z *= inv; }
        return new Vec3(x, y, z);
    }

    /// <summary>Affine point transform (no perspective divide).</summary>
    // Small and hot: inlined even where a large caller has used up the JIT's inlining budget.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vec3 MultiplyPoint3x4(Vec3 p) => new(
        M00 * p.X + M01 * p.Y + M02 * p.Z + M03,
        M10 * p.X + M11 * p.Y + M12 * p.Z + M13,
        M20 * p.X + M21 * p.Y + M22 * p.Z + M23);

    /// <summary>Applies the upper 3x3 only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vec3 MultiplyVector(Vec3 v) => new(
        M00 * v.X + M01 * v.Y + M02 * v.Z,
        M10 * v.X + M11 * v.Y + M12 * v.Z,
        M20 * v.X + M21 * v.Y + M22 * v.Z);

    public readonly Vec4 GetColumn(int c) => new(this[0, c], this[1, c], this[2, c], this[3, c]);
    public readonly Vec4 GetRow(int r) => new(this[r, 0], this[r, 1], this[r, 2], this[r, 3]);
    /// <summary>
    /// The translation column, which is where the origin ends up under an affine matrix.
    /// </summary>
    public readonly Vec3 Position => new(M03, M13, M23);

    /// <summary>The rotation part of a TRS matrix.</summary>
    public readonly Quat Rotation
    {
        get
        {
            // The third and second columns are the images of the Z and Y axes, used as forward and
            // up. A zero scale on either leaves no direction to look along, so identity is
            // returned.
            Vec3 f = new(M02, M12, M22), u = new(M01, M11, M21);
            return f == Vec3.Zero || u == Vec3.Zero ? Quat.Identity : Quat.LookRotation(f, u);
        }
    }

    /// <summary>
    /// Each column's length is the scale along that axis. Lengths have no sign, so a scale of -2
    /// reads back as 2.
    /// </summary>
    public readonly Vec3 LossyScale => new(
        new Vec3(M00, M10, M20).Magnitude, new Vec3(M01, M11, M21).Magnitude, new Vec3(M02, M12, M22).Magnitude);

    public readonly Mat4 Transpose => FromNumerics(Matrix4x4.Transpose(ToNumerics()));

    /// <summary>
    /// Needs no care about the vector convention, since a matrix and its transpose have the same
    /// determinant.
    /// </summary>
    public readonly float Determinant => ToNumerics().GetDeterminant();

    /// <summary>The inverse; the zero matrix when singular.</summary>
    public readonly Mat4 Inverse => Matrix4x4.Invert(ToNumerics(), out var inv) ? FromNumerics(inv) : Zero;

    // Element-wise mapping: inversion and transposition do not depend on the vector convention.
    private readonly Matrix4x4 ToNumerics() => new(
        M00, M01, M02, M03, M10, M11, M12, M13, M20, M21, M22, M23, M30, M31, M32, M33);

    /// <summary>
    /// Numerics counts rows and columns from 1, so its M11 is M00 here and its M34 is M23. Nothing
    /// is transposed, so this exactly undoes ToNumerics.
    /// </summary>
    private static Mat4 FromNumerics(Matrix4x4 n) => new()
    {
        M00 = n.M11, M01 = n.M12, M02 = n.M13, M03 = n.M14,
        M10 = n.M21, M11 = n.M22, M12 = n.M23, M13 = n.M24,
        M20 = n.M31, M21 = n.M32, M22 = n.M33, M23 = n.M34,
        M30 = n.M41, M31 = n.M42, M32 = n.M43, M33 = n.M44,
    };

    public static bool operator ==(Mat4 a, Mat4 b) => a.Equals(b);
    public static bool operator !=(Mat4 a, Mat4 b) => !a.Equals(b);
    /// <summary>
    /// Compares element by element with no tolerance, so matrices that reach the same transform by
    /// different calculations may be unequal through rounding.
    /// </summary>
    public readonly bool Equals(Mat4 o) => ToNumerics().Equals(o.ToNumerics());
    public override readonly bool Equals(object? obj) => obj is Mat4 m && Equals(m);
    /// <summary>
    /// Hashes the same converted matrix that Equals compares, which keeps the two consistent; a
    /// change to one needs the same change in the other.
    /// </summary>
    public override readonly int GetHashCode() => ToNumerics().GetHashCode();
    public override readonly string ToString() => ToNumerics().ToString();
}
