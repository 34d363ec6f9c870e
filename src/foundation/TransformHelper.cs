using System.Numerics;
using Engine;

/// <summary>Transform utilities: turning toward a direction and finding a child anywhere below.</summary>
public static class TransformHelper
{
    /// <summary>
    /// Turns the transform's world rotation part of the way (<paramref name="rotationSpeed"/>, a fraction
    /// used as it stands) toward looking along <paramref name="targetDirection"/> with the world up; a
    /// zero direction turns nothing.
    /// </summary>
    public static void LookAtTarget(Vector3 targetDirection, Transform transform, float rotationSpeed)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (targetDirection.LengthSquared() < 1e-10f) return;
        var look = LookRotation(targetDirection, Vector3.UnitY);
        transform.Rotation = Quaternion.Lerp(transform.Rotation, look, Math.Clamp(rotationSpeed, 0f, 1f));
    }

    /// <summary>The rotation that turns the forward axis (z) onto <paramref name="forward"/>, keeping up as near <paramref name="up"/> as it can.</summary>
    internal static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        // looking straight up or down: any right axis across the forward one will do
        x = x.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Depth first: the engine's lookup of <paramref name="goName"/> under <paramref name="trans"/>, else the search in each child in order.</summary>
    public static Transform? FindChild(Transform trans, string goName)
    {
        ArgumentNullException.ThrowIfNull(trans);
        var found = trans.Find(goName);
        if (found is not null) return found;
        for (var i = 0; i < trans.ChildCount; i++)
        {
            found = FindChild(trans.GetChild(i), goName);
            if (found is not null) return found;
        }
        return null;
    }
}
