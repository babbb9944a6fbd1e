/*
 * Searches the game assembly by reflection for static fields that can be reassigned, and fails
 * with their names when the declaring type is not registered with GameStatics.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using SafeCrossing.Game.App;

namespace SafeCrossing.Game.Tests.App;

public class GameStaticsTests
{
    [Fact]
    public void Every_class_wide_field_of_the_game_is_registered_for_reset()
    {
        var owners = GameStatics.RegisteredOwners.ToHashSet();
        // Registration is by type, so one entry covers all its fields. Constants and readonly
        // fields cannot be reassigned and are passed over, as is compiler-generated code.
        var missing = typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
                .Select(f => (Type: t, Field: f)))
            .Where(x => !owners.Contains(x.Type))
            .Select(x => $"{x.Type.FullName}.{x.Field.Name}")
            .ToList();
        Assert.Empty(missing);
    }
}
