/*
 * Compares the constants of Keys with its table of kinds, so a key added to only one of them
 * fails.
 */
using System.Reflection;
using Filibuster.State;

namespace Filibuster.Tests.State;

public class KeysTests
{
    [Fact]
    public void Every_saved_key_has_its_kind_and_nothing_else_does()
    {
        // Reflection takes the constants' values, not their field names, since the values are what
        // gets saved.
        var names = typeof(Keys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), Keys.Kinds.Keys.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal(KeyKind.String, Keys.KindOf("SoundOFFON"));
        Assert.Equal(KeyKind.Float, Keys.KindOf("FightSeven"));
        Assert.Equal(KeyKind.Int, Keys.KindOf("tutorial"));
        Assert.Null(Keys.KindOf("soundoffon"));
    }
}
