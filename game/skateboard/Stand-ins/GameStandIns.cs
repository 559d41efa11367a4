using Morrowick.Engine;

namespace Morrowick.Game
{
    // Stand-in until the player area lands: only what the board calls on the motor.
    public sealed class PlayerMotor : Component
    {
        public float forwardSpeed;
        public float ForwardSpeed { get => forwardSpeed; set => forwardSpeed = value; }

        public void MoveByDistance(float distance) => SceneObject.Position += SceneObject.Forward * distance;

        public void MoveToPositionImmediate(Vec3 position) => SceneObject.Position = position;
    }
}
