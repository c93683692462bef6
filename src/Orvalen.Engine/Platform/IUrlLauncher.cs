namespace Orvalen.Engine;

/// <summary>Starts a program with an argument list (never a shell line); replaced by a recorder in tests.</summary>
internal interface IUrlLauncher
{
    void Launch(string url);
}
