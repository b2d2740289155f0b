/*
 * Puts a new UserManager into the context's slot, or empties the slot when create is false.
 */
namespace ZintraSDK;

public static partial class ZintraContext
{
    static partial void userManagerSlot(bool create) => userManager = create ? new UserManager() : null;
}
