namespace Strikepoint.Game; internal static class Placeholder {}
