namespace OstrelVolley.Desktop;

/// <summary>
/// The one place where the game's left-handed frame (y up, +z forward, +x right) meets raylib's
/// right-handed one. The z axis is mirrored: a game point (x, y, z) is drawn at (x, y, -z).
/// A camera looking along the game's +z then looks down raylib's -z, which is the way an OpenGL
/// view looks, with the game's +x on the right of the screen.
/// Matrices here use System.Numerics' row-vector convention unless a name says raylib.
/// </summary>
public static class CoordinateConversion
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A game position or direction in raylib's frame.</summary>
    public static Vector3 ToRaylib(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>A raylib position or direction in the game's frame (the mirror is its own inverse).</summary>
    public static Vector3 ToGame(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>
    /// A game rotation in raylib's frame: the mirrored rotation M·R·M. Its axis is a
    /// pseudo-vector, so x and y flip and z stays; the angle is the same.
    /// </summary>
    public static Quaternion ToRaylib(Quaternion game) => new(-game.X, -game.Y, game.Z, game.W);

    /// <summary>A game local-to-world matrix as the matching raylib-frame matrix, M·W·M.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 gameLocalToWorld) => Mirror * gameLocalToWorld * Mirror;

    /// <summary>The view matrix (world to camera) of a game camera pose, in raylib's frame.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 gamePosition, Quaternion gameRotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(ToRaylib(gameRotation)) * Matrix4x4.CreateTranslation(ToRaylib(gamePosition));
        return Matrix4x4.Invert(cameraToWorld, out var view) ? view : Matrix4x4.Identity;
    }

    /// <summary>
    /// Raylib's Matrix (as Raylib-cs passes it) is the transpose of a System.Numerics row-vector
    /// matrix: translation in the last column instead of the last row.
    /// </summary>
    public static Matrix4x4 ToRaylibLayout(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
