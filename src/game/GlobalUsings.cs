global using System.Numerics;
global using Duskhand.Platform;
global using Duskhand.Platform.Input;
global using Duskhand.Platform.Physics;
