global using Duskhand.Platform.Input;
