/*
 * Builds one fixed table when the type is initialised, pairing raylib key codes with the game's
 * keys, so a key missing here never reaches a caller that polls only these pairs.
 */
using KickPath.Platform.Input;
using Raylib_cs;

namespace KickPath.Desktop.Hosting;

/// <summary>The raylib keys the game reads, paired with the game's own key names.</summary>
public static class KeyMap
{
    /// <summary>Every mapped pair, for the host to poll each frame.</summary>
    public static IReadOnlyList<(KeyboardKey Raylib, Key Game)> Pairs { get; } = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++)
        {
            // Pairs by offset, so both enums must number A to Z consecutively; i = 2 gives C on
            // each side.
            list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (Key)((int)Key.A + i)));
        }

        for (int i = 0; i < 10; i++)
        {
            list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (Key)((int)Key.Digit0 + i)));
        }

        for (int i = 0; i < 12; i++)
        {
            // The last offset, 11, gives F12; a gap in either enum's run would shift the pairs
            // after it.
            list.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (Key)((int)Key.F1 + i)));
        }

        // Paired by name, so these do not depend on how either enum is numbered.
        list.Add((KeyboardKey.Space, Key.Space));
        list.Add((KeyboardKey.Enter, Key.Enter));
        list.Add((KeyboardKey.Escape, Key.Escape));
        list.Add((KeyboardKey.Backspace, Key.Backspace));
        list.Add((KeyboardKey.Tab, Key.Tab));
        list.Add((KeyboardKey.Left, Key.Left));
        list.Add((KeyboardKey.Right, Key.Right));
        list.Add((KeyboardKey.Up, Key.Up));
        list.Add((KeyboardKey.Down, Key.Down));
        return [.. list];
    }
}
