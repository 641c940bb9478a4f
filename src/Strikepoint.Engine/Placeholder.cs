namespace Strikepoint.Engine; internal static class Placeholder {}
