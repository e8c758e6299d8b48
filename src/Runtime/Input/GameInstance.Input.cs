using Wildpath.Runtime.Input;

namespace Wildpath.Runtime;

public sealed partial class GameInstance
{
    /// <summary>This game's input: keys, named axes and buttons, pointer, touch controls.</summary>
    public InputSystem Input => GetSystem<InputSystem>();
}
