namespace FruitVolley.Engine;

/// <summary>What a key does in play and in the menus; each has one key of the player's choosing.</summary>
public enum KeyAction { Aim, AimLeft, AimRight, AimUp, AimDown, OrbitLeft, OrbitRight, ItemCycle, Back, Fullscreen, Confirm }

/// <summary>Why a binding was or was not made.</summary>
public enum BindResult { Bound, Unchanged, Clash, NotBindable }

/// <summary>
/// The player's keys, one per <see cref="KeyAction"/>, saved in settings.json by key name. No two actions share a
/// key. The arrows stay out of it: they always move the focus between buttons and steer the aim, so a player
/// who rebinds everything can still find their way back. Gamepad buttons are fixed too.
/// </summary>
public sealed class KeyBindings
{
    public static readonly KeyAction[] Actions = Enum.GetValues<KeyAction>();

    static readonly Key[] Defaults =
    [
        Key.Space, Key.A, Key.D, Key.W, Key.S, Key.Q, Key.E, Key.Tab, Key.Escape, Key.F11, Key.Enter,
    ];

    /// <summary>The key each game-wide action stands for in the game's own input (what the menus and the window read).</summary>
    public static Key GameKey(KeyAction action) => Defaults[(int)action];

    /// <summary>The action whose game key this is (Esc is back's), if any.</summary>
    public static KeyAction? ActionOfGameKey(Key key)
    {
        int i = Array.IndexOf(Defaults, key);
        return i < 0 ? null : (KeyAction)i;
    }

    readonly Key[] _keys = (Key[])Defaults.Clone();

    public Key this[KeyAction action] => _keys[(int)action];

    public static Key DefaultOf(KeyAction action) => Defaults[(int)action];

    public bool IsDefault => _keys.AsSpan().SequenceEqual(Defaults);

    /// <summary>True while the settings panel waits for a key: the controls then act on no key at all.</summary>
    public bool Capturing { get; set; }

    /// <summary>The action bound to this key, if any.</summary>
    public KeyAction? ActionOf(Key key)
    {
        int i = Array.IndexOf(_keys, key);
        return i < 0 ? null : (KeyAction)i;
    }

    /// <summary>Keyboard keys other than the arrows (and the debug view's F3).</summary>
    public static bool CanBind(Key key) =>
        key is not (Key.Left or Key.Right or Key.Up or Key.Down or Key.F3) && !key.ToString().StartsWith("Pad", StringComparison.Ordinal);

    /// <summary>Binds the key to the action, unless another action has it (<paramref name="clash"/> then names that one).</summary>
    public BindResult Bind(KeyAction action, Key key, out KeyAction clash)
    {
        clash = action;
        if (!CanBind(key)) return BindResult.NotBindable;
        if (_keys[(int)action] == key) return BindResult.Unchanged;
        if (ActionOf(key) is KeyAction other) { clash = other; return BindResult.Clash; }
        _keys[(int)action] = key;
        return BindResult.Bound;
    }

    public void ResetToDefaults() => Defaults.CopyTo(_keys, 0);

    public void CopyFrom(KeyBindings other) => other._keys.CopyTo(_keys, 0);

    /// <summary>Sets a key without the clash check: for reading a whole set that was checked as a whole.</summary>
    internal void Set(KeyAction action, Key key) => _keys[(int)action] = key;

    /// <summary>The name of the action in settings.json ("aimLeft").</summary>
    public static string FileName(KeyAction action)
    {
        var name = action.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    public static KeyAction? ActionNamed(string fileName)
    {
        foreach (var a in Actions) if (FileName(a) == fileName) return a;
        return null;
    }

    /// <summary>A key by its name in settings.json (the names of <see cref="Key"/>, any case); false for a name no key has.</summary>
    public static bool TryParseKey(string? name, out Key key)
    {
        key = default;
        if (string.IsNullOrWhiteSpace(name) || !char.IsLetter(name[0])) return false; // no numbers for names
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key);
    }

    /// <summary>How a key is shown on the settings panel ("Left Shift", "Esc", "7").</summary>
    public static string Display(Key key) => key switch
    {
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + (int)(key - Key.Keypad0),
        Key.KeypadDecimal => "Keypad .",
        Key.KeypadDivide => "Keypad /",
        Key.KeypadMultiply => "Keypad *",
        Key.KeypadMinus => "Keypad -",
        Key.KeypadPlus => "Keypad +",
        Key.Minus => "-", Key.Equal => "=", Key.LeftBracket => "[", Key.RightBracket => "]", Key.Semicolon => ";",
        Key.Apostrophe => "'", Key.Comma => ",", Key.Period => ".", Key.Slash => "/", Key.Backslash => "\\", Key.Grave => "`",
        _ => SplitWords(key.ToString()),
    };

    static string SplitWords(string name)
    {
        var b = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) b.Append(' ');
            b.Append(name[i]);
        }
        return b.ToString();
    }
}
