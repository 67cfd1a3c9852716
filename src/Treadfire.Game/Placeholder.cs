namespace Treadfire.Game; internal static class Placeholder { }
