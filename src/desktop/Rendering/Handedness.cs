using System.Numerics;

namespace Duskhand.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (+X right, +Y up, +Z forward) meets the graphics library's
/// right-handed one (the view looks down −Z). Z is mirrored in the view matrix only: meshes, lights, fog and debug lines
/// all stay in engine coordinates. A mirror turns clockwise faces counter-clockwise, so while the world is drawn the
/// library's front faces (counter-clockwise) are the backs of our meshes and are the ones culled.
/// Matrices here follow System.Numerics (row vectors); the library's layout is the transpose, see <see cref="ToLibrary"/>.
/// </summary>
internal static class Handedness
{
    /// <summary>Argument of the library's cull-face switch that culls its front faces (counter-clockwise).</summary>
    public const int CullLibraryFrontFaces = 0;

    /// <summary>Argument that restores the library's default (cull clockwise faces) for 2D drawing.</summary>
    public const int CullLibraryBackFaces = 1;

    public static Matrix4x4 View(Vector3 cameraPosition, Quaternion cameraRotation) =>
        Matrix4x4.CreateTranslation(-cameraPosition)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(cameraRotation))
        * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>An OpenGL perspective (depth −1..1) for a right-handed view, as a row-vector matrix.</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>The library stores matrices transposed relative to System.Numerics: every matrix handed over goes through here.</summary>
    public static Matrix4x4 ToLibrary(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
