namespace Morrowick.Game.Scenes;
