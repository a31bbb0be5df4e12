namespace FruitVolley.Game; internal static class GameAssembly { }
