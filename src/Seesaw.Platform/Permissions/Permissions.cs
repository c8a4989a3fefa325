namespace Seesaw.Platform.Permissions;

/// <summary>Run-time permissions of the platform.</summary>
public interface IPermissionService
{
    bool HasPermission(string permission);

    /// <summary>Asks for the permission; the answer comes later, if at all.</summary>
    void RequestPermission(string permission);
}

/// <summary>On the desktop every permission is held: the game may always write its data folder.</summary>
public sealed class DesktopPermissions : IPermissionService
{
    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission) { }
}
