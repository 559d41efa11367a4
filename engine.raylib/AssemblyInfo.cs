namespace Morrowick.Engine.Raylib;
