using Wildpath.Runtime.Animation;
using Wildpath.Runtime.Physics;
using Wildpath.Runtime.Templates;

namespace Wildpath.Game.Movement;

public partial class PlayerInputControllerC
{
    /// <summary>Dodge roll settings: whether it is allowed, its cost and a clip per direction.</summary>
    [Serializable]
    public class DodgeSetting
    {
        public bool canDodgeRoll;
        public int staminaUse = 25;
        public AnimationClipData? dodgeForward;
        public AnimationClipData? dodgeLeft;
        public AnimationClipData? dodgeRight;
        public AnimationClipData? dodgeBack;
    }

    /// <summary>Fall damage settings.</summary>
    [Serializable]
    public class FallDamage
    {
        public bool enable;

        /// <summary>Air time that is always survived, in seconds.</summary>
        public float minSurviveFall = 0.45f;

        /// <summary>Damage percentage per second of further air time.</summary>
        public int damageForSeconds = 30;
        public CharacterController? controller;

        /// <summary>Height loss that is always survived.</summary>
        public float surviveHeight = 0.3f;
        public Template? hitEffect;
    }
}
