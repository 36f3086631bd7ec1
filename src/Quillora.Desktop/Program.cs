Raylib_cs.Raylib.InitWindow(100,100,"x"); Raylib_cs.Raylib.CloseWindow();
