using Kerbside.Platform.Scenes;

namespace Kerbside.Platform.Physics;

/// <summary>The physics world of an engine, for colliders, bodies and the game's own ray casts.</summary>
public static class PhysicsAccess
{
    extension(Engine engine)
    {
        public PhysicsWorld Physics => engine.Service<PhysicsWorld>();
    }

    extension(Behaviour behaviour)
    {
        public PhysicsWorld Physics => behaviour.Engine.Service<PhysicsWorld>();
    }
}
