using System.Reflection;
using System.Runtime.CompilerServices;
using Pottlewick.Engine.Scenes;
using Pottlewick.Game.Frame;

namespace Pottlewick.Game.Tests.Content;

/// <summary>
/// What content sets is a definition: every member marked as a setting, in the engine and the game, can be
/// set only while a component is made (init-only), so no rule can change a value content gave and no template
/// can reach run-time state.
/// </summary>
public class SettingsAreDefinitionsTests
{
    public static TheoryData<string> Assemblies => new() { "engine", "game" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_setting_of_every_component_is_init_only(string which)
    {
        var assembly = which == "engine" ? typeof(SceneComponent).Assembly : typeof(GameManager).Assembly;
        var mutable = new List<string>();
        int settings = 0;
        foreach (var type in assembly.GetTypes())
        {
            foreach (var member in type.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (member.GetCustomAttribute<SettingAttribute>() is null)
                {
                    continue;
                }

                settings++;
                bool initOnly = member is PropertyInfo { SetMethod: { } set }
                    && set.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit));
                if (!initOnly)
                {
                    mutable.Add($"{type.Name}.{member.Name}");
                }
            }
        }

        Assert.True(settings > 0);
        Assert.Empty(mutable);
    }
}
