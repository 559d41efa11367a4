namespace Morrowick.Game;
