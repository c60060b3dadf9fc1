global using System.Numerics;
global using Quillorn.Engine;
