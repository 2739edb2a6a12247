namespace Brimvale.Game; public static class Placeholder {}
