namespace FruitVolley.Game;

/// <summary>The fruit kinds, smallest first; the value indexes the game manager's fruit templates.</summary>
public enum FruitType
{
    one = 0,
    two = 1,
    three = 2,
    four = 3,
    five = 4,
    six = 5,
    seven = 6,
    eight = 7,
    nine = 8,
    ten = 9,
    eleven = 10,
}
