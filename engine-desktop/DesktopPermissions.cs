namespace Engine.Platform.Desktop;

/// <summary>A desktop grants every permission and has no API level.</summary>
public sealed class DesktopPermissions : IPermissionsService
{
    public int ApiLevel => 0;

    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission) { }
}
