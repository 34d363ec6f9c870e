namespace Engine.Platform.Fakes;

/// <summary>Permissions granted by hand; a request is recorded and granted when <see cref="GrantOnRequest"/> is set.</summary>
public sealed class FakePermissions : IPermissionsService
{
    public int ApiLevel { get; set; } = 28;

    public HashSet<string> Granted { get; } = [];

    public List<string> Requested { get; } = [];

    public bool GrantOnRequest { get; set; }

    public bool HasPermission(string permission) => Granted.Contains(permission);

    public void RequestPermission(string permission)
    {
        Requested.Add(permission);
        if (GrantOnRequest) Granted.Add(permission);
    }
}
