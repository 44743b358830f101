namespace Farm.Game.Tests;

/// <summary>A body tagged "Player" with a character controller that walks at a steady velocity.</summary>
internal sealed class PlayerBody : Behaviour
{
    public Vector3 Velocity;
    public CharacterController Body = null!;

    protected override void Update() => Body.Move(Velocity * Time.DeltaTime);

    public static PlayerBody Create(Scene s, Vector3 at)
    {
        var obj = s.CreateObject("Player");
        obj.Tag = "Player";
        obj.Transform.Position = at;
        var walker = obj.AddComponent<PlayerBody>();
        walker.Body = obj.AddComponent<CharacterController>();
        return walker;
    }
}
