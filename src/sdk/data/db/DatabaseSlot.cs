/*
 * Creates a new, empty Database for the context, or clears the slot.
 */
namespace ZintraSDK;

public static partial class ZintraContext
{
    static partial void databaseSlot(bool create) => database = create ? new Database() : null;
}
