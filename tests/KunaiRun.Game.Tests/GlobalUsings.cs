// Game, content and level tests: the real behaviour classes on the real engine and physics.
