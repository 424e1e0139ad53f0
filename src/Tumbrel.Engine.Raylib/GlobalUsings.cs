global using RL = Raylib_cs.Raylib;
global using RImage = Raylib_cs.Image;
