/*
 * Tags each queued notice; values 0 to 2 also set delivery order.
 */
namespace KickPath.Platform.Physics;

internal enum NoticeKind
{
    ContactBegan,
    TriggerEntered,
    TriggerLeft,
}
