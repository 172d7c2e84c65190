# Sourced by the measure scripts beside it. publish_bare DIR compiles the two bare programs natively (NativeAOT, as
# the game's package is compiled) into DIR and sets bare_raylib and bare_sdl3 to their executables. The bare programs
# open the game's window and draw one text, one over raylib and one over SDL3 with an OpenGL context; they are the
# floors the game is measured against.
publish_bare() {
  local out=$1 rid
  rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -n 1)
  dotnet publish "$here/Raylib" -c Release -r "$rid" -o "$out/bare-raylib" -nologo -v quiet >/dev/null
  dotnet publish "$here/Sdl3" -c Release -r "$rid" -o "$out/bare-sdl3" -nologo -v quiet >/dev/null
  bare_raylib="$out/bare-raylib/BareRaylib"
  bare_sdl3="$out/bare-sdl3/BareSdl3"
}
