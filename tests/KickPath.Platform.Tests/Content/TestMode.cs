/*
 * Gives content binding an enum to set by name, as in "_mode": "Running".
 */
namespace KickPath.Platform.Tests.Content;

public enum TestMode
{
    Idle,
    Running,
    Finished,
}
