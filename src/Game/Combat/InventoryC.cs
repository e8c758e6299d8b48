using Wildpath.Runtime.Scenes;

namespace Wildpath.Game.Combat;

/// <summary>The items a character carries, slot by slot, and the weapons it holds.</summary>
public class InventoryC : Component
{
    public const int DefaultSlots = 16;

    /// <summary>Item id per slot; 0 is an empty slot.</summary>
    public int[] itemSlot = new int[DefaultSlots];

    /// <summary>How many of the slot's item are held.</summary>
    public int[] itemQuantity = new int[DefaultSlots];

    /// <summary>Ids of the worn equipment; 0 is nothing.</summary>
    public int[] equipment = new int[8];

    /// <summary>Id of the main weapon; 0 is bare hands.</summary>
    public int weaponEquip;

    /// <summary>Id of the sub weapon; 0 is none.</summary>
    public int subWeaponEquip;

    /// <summary>Takes items out of the slot holding them; true when the item was there to take.</summary>
    public bool RemoveItem(int id, int amount)
    {
        int slot = Array.IndexOf(itemSlot, id);
        if (id == 0 || slot < 0 || slot >= itemQuantity.Length)
        {
            return false;
        }
        bool taken = false;
        if (itemQuantity[slot] >= 1)
        {
            itemQuantity[slot] -= amount;
            taken = true;
        }
        if (itemQuantity[slot] <= 0)
        {
            itemSlot[slot] = 0;
            itemQuantity[slot] = 0;
            Repack();
        }
        return taken;
    }

    /// <summary>Moves the held items to the front, keeping their order.</summary>
    private void Repack()
    {
        int to = 0;
        int slots = Math.Min(itemSlot.Length, itemQuantity.Length);
        for (int from = 0; from < slots; from++)
        {
            if (itemSlot[from] == 0)
            {
                continue;
            }
            (itemSlot[to], itemQuantity[to]) = (itemSlot[from], itemQuantity[from]);
            if (to != from)
            {
                itemSlot[from] = 0;
                itemQuantity[from] = 0;
            }
            to++;
        }
    }

    /// <summary>The main and sub weapon change places; without a sub weapon the hands go bare.</summary>
    public void SwapWeapon()
    {
        int main = weaponEquip;
        weaponEquip = subWeaponEquip;
        subWeaponEquip = main;
    }
}
