/*
 * Implements the slot createAll calls first, storing a new ZintraBootstrap or clearing it.
 */
namespace ZintraSDK;

public static partial class ZintraContext
{
    static partial void bootstrapSlot(bool create) => bootstrap = create ? new ZintraBootstrap() : null;
}
