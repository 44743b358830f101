using System.Reflection;

namespace Farm.Desktop;

/// <summary>
/// Finds the game's start-up hook: a public static <c>Farm.GameBoot.Boot(Engine)</c> in the game assembly,
/// which registers the scenes and loads the first one. Without it the desktop shows its demo scene.
/// </summary>
public static class GameBoot
{
    public const string TypeName = "Farm.GameBoot";
    public const string MethodName = "Boot";

    public static Action<Engine>? Find()
    {
        Assembly game;
        try
        {
            game = Assembly.Load("Farm.Game");
        }
        catch (IOException)
        {
            return null;
        }

        var method = game.GetType(TypeName)?.GetMethod(MethodName, BindingFlags.Public | BindingFlags.Static, [typeof(Engine)]);
        return method?.CreateDelegate<Action<Engine>>();
    }
}
