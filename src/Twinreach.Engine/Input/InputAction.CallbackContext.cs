using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Input;

public sealed partial class InputAction
{
    /// <summary>What a notification carries: the phase, the action, the control that drove it, and the value at that moment.</summary>
    public readonly struct CallbackContext
    {
        private readonly float _scalar;
        private readonly Vec2 _vector;
        private readonly bool _isVector;

        internal CallbackContext(InputAction action, InputActionPhase phase, InputControl control, float scalar, Vec2 vector, bool isVector, double time)
        {
            this.action = action;
            this.phase = phase;
            this.control = control;
            this.time = time;
            _scalar = scalar;
            _vector = vector;
            _isVector = isVector;
        }

        public InputAction action { get; }

        public InputActionPhase phase { get; }

        /// <summary>The control that drove the notification (for a composite, its most actuated part).</summary>
        public InputControl control { get; }

        /// <summary>The game time given to the update that delivered the notification.</summary>
        public double time { get; }

        public bool started => phase == InputActionPhase.Started;

        public bool performed => phase == InputActionPhase.Performed;

        public bool canceled => phase == InputActionPhase.Canceled;

        /// <summary>The action's value when the notification was made, as float or <see cref="Vec2"/>.</summary>
        /// <exception cref="InvalidOperationException"><typeparamref name="T"/> is not the action's value type.</exception>
        public T ReadValue<T>() where T : struct => ValueAs<T>(action, _scalar, _vector, _isVector);

        public override string ToString() => $"{action} {phase} by {control}";
    }
}
