/*
 * Checks how the bag removes items and swaps weapons, on a component that belongs to no running
 * scene. The bag is two parallel arrays, item ids and quantities, where id 0 marks an empty slot,
 * so each test compares both arrays after a call.
 */
using Wildpath.Game.Combat;
using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Tests.Combat;

public class InventoryTests
{
    private static InventoryC Inventory(int[] ids, int[] counts)
    {
        InventoryC inventory = new SceneObject("Bag").AddComponent<InventoryC>();
        inventory.itemSlot = ids;
        inventory.itemQuantity = counts;
        return inventory;
    }

    /// <summary>
    /// Asking for 5 of an item held 3 times still returns true and empties the slot, so true does
    /// not promise the full amount. Id 0 is refused although an empty slot holds that value.
    /// </summary>
    [Theory]
    // item, amount, taken, slots after, quantities after
    [InlineData(5, 1, true, new[] { 5, 7, 9, 0 }, new[] { 2, 1, 2, 0 })]
    [InlineData(7, 1, true, new[] { 5, 9, 0, 0 }, new[] { 3, 2, 0, 0 })]
    [InlineData(5, 5, true, new[] { 7, 9, 0, 0 }, new[] { 1, 2, 0, 0 })]
    [InlineData(4, 1, false, new[] { 5, 7, 9, 0 }, new[] { 3, 1, 2, 0 })]
    [InlineData(0, 1, false, new[] { 5, 7, 9, 0 }, new[] { 3, 1, 2, 0 })]
    public void Removing_items_lowers_their_slot_and_empties_and_repacks_a_used_up_one(int id, int amount, bool taken, int[] ids, int[] counts)
    {
        InventoryC inventory = Inventory(new[] { 5, 7, 9, 0 }, new[] { 3, 1, 2, 0 });

        Assert.Equal(taken, inventory.RemoveItem(id, amount));
        Assert.Equal(ids, inventory.itemSlot);
        Assert.Equal(counts, inventory.itemQuantity);
    }

    [Fact]
    public void A_held_item_with_nothing_left_is_not_taken_but_its_slot_is_cleared()
    {
        // The false result still comes with a change: item 9 moves down into the cleared slot,
        // with its quantity.
        InventoryC inventory = Inventory(new[] { 7, 9 }, new[] { 0, 2 });

        Assert.False(inventory.RemoveItem(7, 1));
        Assert.Equal(new[] { 9, 0 }, inventory.itemSlot);
        Assert.Equal(new[] { 2, 0 }, inventory.itemQuantity);
    }

    [Theory]
    // main, sub, main after, sub after
    [InlineData(3, 8, 8, 3)]
    [InlineData(3, 0, 0, 3)]
    [InlineData(0, 8, 8, 0)]
    public void Swapping_weapons_trades_main_and_sub_and_bare_hands_count_as_none(int main, int sub, int mainAfter, int subAfter)
    {
        InventoryC inventory = Inventory(new int[4], new int[4]);
        inventory.weaponEquip = main;
        inventory.subWeaponEquip = sub;

        inventory.SwapWeapon();

        // Comparing the pair catches a swap that overwrites one weapon before saving it.
        Assert.Equal((mainAfter, subAfter), (inventory.weaponEquip, inventory.subWeaponEquip));
    }
}
