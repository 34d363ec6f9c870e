namespace Engine.Platform;

/// <summary>Runtime permissions and the system's API level.</summary>
public interface IPermissionsService
{
    /// <summary>The system's API level (0 on systems without one).</summary>
    int ApiLevel { get; }

    bool HasPermission(string permission);

    /// <summary>Asks the player for a permission; the answer shows in later <see cref="HasPermission"/> calls.</summary>
    void RequestPermission(string permission);
}
